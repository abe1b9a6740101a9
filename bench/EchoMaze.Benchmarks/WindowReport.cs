using System.Diagnostics;
using System.Globalization;
using EchoMaze.Engine;

namespace EchoMaze.Benchmarks;

/// <summary>
/// <c>window [--stage N] [--load idle|full|full-overview|pause|settings|levelup] [--size WxH] [--aa off|msaa4] [--warmup N] [--frames N] [--screenshot FILE] [--kept-pictures on|off] [--runs N]</c>:
/// one window run in this process, printed as one line of figures. Run it under a virtual display; the
/// first-load figures are only honest in a fresh process, so each run is a process of its own, and
/// <c>--runs N</c> starts N of them one after the other and sums up their first-load figures. The warm-up
/// is long enough for the lists of a fight with full pools (trigger pairs, sparks) to have grown to their
/// peak: measured sooner, their one-time growth reads as the allocation of every frame.
/// Published for one platform (<c>dotnet publish -c Release -r linux-x64</c>) the benchmarks run precompiled,
/// as the shipped game does; the line says which code ran.
/// </summary>
public static class WindowReport
{
    public static int Run(string[] args)
    {
        if (FreshRuns.Take(args) is ({ } runs, { } rest))
        {
            return FreshRuns.Run(runs, ["window", .. rest]);
        }

        int stage = 24, warmup = 600, frames = 600, width = 1280, height = 720;
        var load = WindowLoad.Idle;
        string? screenshot = null;
        var antiAliasing = AntiAliasing.Off;
        bool keptPictures = true;
        for (int i = 0; i + 1 < args.Length; i += 2)
        {
            string value = args[i + 1];
            switch (args[i])
            {
                case "--stage": stage = int.Parse(value, CultureInfo.InvariantCulture); break;
                case "--warmup": warmup = int.Parse(value, CultureInfo.InvariantCulture); break;
                case "--frames": frames = int.Parse(value, CultureInfo.InvariantCulture); break;
                case "--screenshot": screenshot = value; break;
                case "--kept-pictures": keptPictures = value != "off"; break;
                case "--aa": antiAliasing = value == "msaa4" ? AntiAliasing.Msaa4x : AntiAliasing.Off; break;
                case "--load":
                    load = value switch
                    {
                        "idle" => WindowLoad.Idle,
                        "full" => WindowLoad.FullPools,
                        "full-overview" => WindowLoad.FullPoolsOverview,
                        "pause" => WindowLoad.Pause,
                        "settings" => WindowLoad.Settings,
                        "levelup" => WindowLoad.LevelUp,
                        _ => throw new ArgumentException($"unknown load '{value}'"),
                    };
                    break;
                case "--size":
                    var parts = value.Split('x');
                    width = int.Parse(parts[0], CultureInfo.InvariantCulture);
                    height = int.Parse(parts[1], CultureInfo.InvariantCulture);
                    break;
                default: throw new ArgumentException($"unknown option '{args[i]}'");
            }
        }

        using var run = new WindowRun(stage, load, width, height, antiAliasing, keptPictures);
        for (int i = 0; i < warmup; i++)
        {
            run.Frame(i == warmup - 1 ? screenshot : null);
        }

        var sims = new double[frames];
        var walls = new double[frames];
        var draws = new double[frames];
        var drawCpus = new double[frames];
        var presents = new double[frames];
        int liveMin = int.MaxValue;
        int callsMin = int.MaxValue, callsMax = 0;
        using var process = Process.GetCurrentProcess();
        process.Refresh();
        var cpu0 = process.TotalProcessorTime;
        long bytes0 = GC.GetTotalAllocatedBytes(precise: true);
        long sim0 = run.SimulationBytes, render0 = run.RenderBytes, harness0 = run.HarnessBytes;
        int gc0 = GC.CollectionCount(0);
        long start = Stopwatch.GetTimestamp();
        long last = start;
        for (int i = 0; i < frames; i++)
        {
            sims[i] = run.Frame();
            draws[i] = run.LastDrawMs;
            drawCpus[i] = run.LastDrawCpuMs;
            presents[i] = run.LastPresentMs;
            long now = Stopwatch.GetTimestamp();
            walls[i] = Stopwatch.GetElapsedTime(last, now).TotalSeconds;
            last = now;
            liveMin = Math.Min(liveMin, run.LiveProjectiles);
            callsMin = Math.Min(callsMin, run.DrawCalls);
            callsMax = Math.Max(callsMax, run.DrawCalls);
        }

        double wall = Stopwatch.GetElapsedTime(start).TotalSeconds;
        long bytes = GC.GetTotalAllocatedBytes(precise: true) - bytes0;
        var alloc = new AllocationSplit(bytes, run.SimulationBytes - sim0, run.RenderBytes - render0, run.HarnessBytes - harness0, frames);
        int gcs = GC.CollectionCount(0) - gc0;
        process.Refresh();
        double cpuMs = (process.TotalProcessorTime - cpu0).TotalMilliseconds / frames;

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"renderer='{WindowRun.GlRenderer}' raster_threads={EchoMaze.Desktop.GameWindow.RasterThreads ?? "driver"} (running {EchoMaze.Desktop.SoftwareRasterThreads.CountRunning()}) stage={stage} load={load} aa={antiAliasing} kept_pictures={(keptPictures ? "on" : "off")} size={run.Width}x{run.Height} frames={frames} fps={frames / wall:F1} "
            + $"wall_median_ms={Median(walls) * 1000:F2} cpu_ms_per_frame={cpuMs:F1} "
            + $"sim_median_ms={Median(sims) * 1000:F3} sim_p99_ms={Percentile(sims, 0.99) * 1000:F3} "
            + $"draw_median_ms={Median(draws):F2} draw_cpu_median_ms={Median(drawCpus):F2} present_median_ms={Median(presents):F2} "
            + $"draw_calls={run.DrawCalls} (min {callsMin}, max {callsMax}) live_projectiles_min={(liveMin == int.MaxValue ? 0 : liveMin)} "
            + $"alloc_bytes_per_frame={alloc} gen0={gcs} {run.FirstLoad}"));
        return 0;
    }

    private static double Median(double[] values) => Percentile(values, 0.5);

    private static double Percentile(double[] values, double p)
    {
        var sorted = (double[])values.Clone();
        Array.Sort(sorted);
        return sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1)];
    }
}
