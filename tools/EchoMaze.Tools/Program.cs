/*
 * Hands the arguments to ToolProgram and returns its exit code.
 */
using EchoMaze.Tools;

return ToolProgram.Run(args, Console.Out, Console.Error);
