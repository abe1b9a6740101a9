namespace EchoMaze.Game;

/// <summary>Whether requests ask for treatment as directed at children.</summary>
public enum TagForChildDirectedTreatment
{
    Unspecified,
    True,
    False,
}

/// <summary>Settings that apply to every ad request of the run.</summary>
public sealed record RequestConfiguration(TagForChildDirectedTreatment TagForChildDirectedTreatment, IReadOnlyList<string> TestDeviceIds);
