using System.Reflection;

namespace EchoMaze.Game;

/// <summary>The game's project page, where a player rates the game; a setting of the build.</summary>
public static class ProjectPage
{
    /// <summary>The address from the build's "ProjectPageUrl" metadata; empty when the build sets none.</summary>
    public static string Url { get; } =
        typeof(ProjectPage).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .FirstOrDefault(a => a.Key == "ProjectPageUrl")?.Value ?? "";
}
