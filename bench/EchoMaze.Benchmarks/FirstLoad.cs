using System.Diagnostics;
using System.Globalization;
using System.Reflection.PortableExecutable;
using System.Runtime;
using EchoMaze.Game;

namespace EchoMaze.Benchmarks;

/// <summary>
/// The first load of a process, as a player waits through it, in milliseconds:
/// <list type="bullet">
/// <item><see cref="SceneLoadMs"/>: the first scene load, i.e. the maze scene's builder with its awakes
/// (objects, templates, user interface);</item>
/// <item><see cref="StageBuildMs"/>: the first stage build, from the end of that load to the end of the
/// stage's first drawn frame: the game frame whose start steps build the world (maze carving and solving,
/// stones, children, opponents, projectile pools, companions, dressing), then drawing it (the static
/// batch's bake, the meshes and GPU uploads, the first draws) and presenting it. It is
/// <see cref="BuildFrameMs"/> + <see cref="FirstDrawMs"/> + <see cref="FirstPresentMs"/>;</item>
/// <item><see cref="SecondFrameMs"/>: the next drawn frame, whose game frame takes the stage's first physics
/// step (the stones' bodies enter the physics world then), drawn and presented: part of the wait too.</item>
/// </list>
/// JIT figures count the methods compiled while the stage was built (all threads), which a ReadyToRun
/// build should leave few of.
/// </summary>
public sealed class FirstLoad
{
    public double SceneLoadMs { get; init; }

    public double BuildFrameMs { get; init; }

    /// <summary>
    /// The main thread's CPU time in <see cref="BuildFrameMs"/>: the construction's own work, without the
    /// time it waited for a core, so it compares builds on a loaded machine better than the wall time.
    /// </summary>
    public double BuildFrameCpuMs { get; init; }

    public double FirstDrawMs { get; init; }

    public double FirstPresentMs { get; init; }

    public double StageBuildMs => BuildFrameMs + FirstDrawMs + FirstPresentMs;

    public double SecondFrameMs { get; init; }

    public long JitMethodsInSceneLoad { get; init; }

    public long JitMethodsInStageBuild { get; init; }

    public double JitMsInStageBuild { get; init; }

    /// <summary>Garbage collections (of any generation) during the scene load and the stage build.</summary>
    public int CollectionsInLoad { get; init; }

    /// <summary>"ReadyToRun" when the game's code runs precompiled, "JIT" when it is compiled as it runs.</summary>
    public static string CodeKind
    {
        get
        {
            // The runtime ignores precompiled code when told to, whatever the files hold.
            if (Environment.GetEnvironmentVariable("DOTNET_ReadyToRun") == "0")
            {
                return "JIT";
            }

            string path = typeof(StageController).Assembly.Location;
            if (path.Length == 0 || !File.Exists(path))
            {
                return "unknown";
            }

            using var stream = File.OpenRead(path);
            using var pe = new PEReader(stream);
            return pe.PEHeaders.CorHeader is { ManagedNativeHeaderDirectory.Size: > 0 } ? "ReadyToRun" : "JIT";
        }
    }

    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"code={CodeKind} first_scene_load_ms={SceneLoadMs:F1} first_stage_build_ms={StageBuildMs:F1} "
        + $"(build_frame {BuildFrameMs:F1}, build_frame_cpu {BuildFrameCpuMs:F1}, first_draw {FirstDrawMs:F1}, present {FirstPresentMs:F1}) "
        + $"second_frame_ms={SecondFrameMs:F1} jit_methods_scene_load={JitMethodsInSceneLoad} "
        + $"jit_methods_stage_build={JitMethodsInStageBuild} jit_ms_stage_build={JitMsInStageBuild:F1} gcs_in_load={CollectionsInLoad}");

    /// <summary>Collections so far: a collection of generation 1 or 2 counts once, as the one pause it is.</summary>
    internal static int CollectionsSoFar() => GC.CollectionCount(0);

    /// <summary>Methods compiled so far and the time spent compiling them, in every thread.</summary>
    internal static (long Methods, TimeSpan Time) JitSoFar() =>
        (JitInfo.GetCompiledMethodCount(), JitInfo.GetCompilationTime());

    internal static double Ms(long from, long to) => Stopwatch.GetElapsedTime(from, to).TotalMilliseconds;
}
