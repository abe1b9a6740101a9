using BenchmarkDotNet.Running;
using EchoMaze.Benchmarks;

// "window" runs one measured window run in this process; everything else goes to BenchmarkDotNet.
if (args is ["window", .. var rest])
{
    return WindowReport.Run(rest);
}

BenchmarkSwitcher.FromAssembly(typeof(WindowReport).Assembly).Run(args);
return 0;
