namespace EchoMaze.Engine.Tests;

/// <summary>An ordered record of what the engine called, shared by the probes of one test.</summary>
internal sealed class Journal
{
    private readonly List<string> entries = [];
    private readonly HashSet<string> ignoredHooks = [];

    public IReadOnlyList<string> Entries => entries;

    public void Add(string entry)
    {
        if (!ignoredHooks.Contains(entry[(entry.LastIndexOf('.') + 1)..]))
        {
            entries.Add(entry);
        }
    }

    /// <summary>Leaves out a hook that a test does not look at (physics steps depend on the frame lengths).</summary>
    public Journal Ignoring(string hook)
    {
        ignoredHooks.Add(hook);
        return this;
    }

    /// <summary>The entries so far, and a fresh start for the next frame's checks.</summary>
    public string[] Take()
    {
        var taken = entries.ToArray();
        entries.Clear();
        return taken;
    }

    public int Count(string entry) => entries.Count(e => e == entry);
}
