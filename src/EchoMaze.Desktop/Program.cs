/*
 * Passes the command line to HostProgram, whose result becomes the process exit code.
 */
using EchoMaze.Desktop;

return HostProgram.RunConsole(args);
