using EchoMaze.Desktop;

return HostProgram.Run(args);
