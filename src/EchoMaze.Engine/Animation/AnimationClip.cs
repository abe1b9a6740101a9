namespace EchoMaze.Engine;

/// <summary>
/// One animation: a name, a length, whether it loops, and the events at its moments. Poses are
/// procedural and read the animator's state and time, so a clip holds no key frames.
/// </summary>
public sealed class AnimationClip
{
    public AnimationClip(string name, float length, bool loop, params AnimationEvent[] events)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(events);
        if (!(length > 0) || float.IsInfinity(length))
        {
            throw new ArgumentOutOfRangeException(nameof(length), length, $"Clip '{name}' needs a positive, finite length.");
        }

        foreach (var e in events)
        {
            if (!(e.Time >= 0 && e.Time <= 1))
            {
                throw new ArgumentOutOfRangeException(nameof(events), e.Time, $"Event '{e.Name}' of clip '{name}' lies outside 0–1.");
            }
        }

        Name = name;
        Length = length;
        Loop = loop;
        // Stable sort: events at the same moment fire in the order they were given.
        Events = [.. events.OrderBy(e => e.Time)];
    }

    public string Name { get; }

    /// <summary>Seconds of one pass at playback speed 1.</summary>
    public float Length { get; }

    /// <summary>A looping clip starts again at its end; another one holds its end.</summary>
    public bool Loop { get; }

    /// <summary>The clip's events, in order of their moments.</summary>
    public IReadOnlyList<AnimationEvent> Events { get; }

    public override string ToString() => Name;
}
