using System.Collections;

namespace EchoMaze.Engine;

/// <summary>Wait this many seconds of scaled game time (time scale 0 holds the sequence).</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Wait this many seconds of real time, whatever the time scale.</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Wait until the condition holds; tested once per frame.</summary>
public sealed class WaitUntil(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}

/// <summary>A running timed sequence: a handle that can be stopped and asked whether it has ended.</summary>
public sealed class Sequence
{
    private readonly Stack<IEnumerator> frames = new();

    internal Sequence(Component owner, IEnumerator routine)
    {
        Owner = owner;
        frames.Push(routine);
    }

    public Component Owner { get; }

    /// <summary>The sequence has run to its end or was stopped.</summary>
    public bool IsDone { get; private set; }

    internal object? Waiting { get; set; }

    internal double ResumeAt { get; set; }

    /// <summary>The frame of the last step; a sequence never steps twice in one frame.</summary>
    internal long SteppedInFrame { get; private set; } = -1;

    public void Stop() => IsDone = true;

    /// <summary>Runs one step; returns false when the sequence has ended.</summary>
    internal bool Advance(GameEngine engine)
    {
        SteppedInFrame = engine.Clock.FrameCount;
        while (!IsDone && frames.Count > 0)
        {
            var top = frames.Peek();
            if (!top.MoveNext())
            {
                frames.Pop();
                continue;
            }

            var yielded = top.Current;
            if (yielded is IEnumerator nested)
            {
                frames.Push(nested);
                continue;
            }

            Waiting = yielded;
            ResumeAt = yielded switch
            {
                WaitForSeconds w => engine.Clock.Time + w.Seconds,
                WaitForSecondsRealtime r => engine.Clock.RealTime + r.Seconds,
                _ => 0,
            };
            return true;
        }

        IsDone = true;
        return false;
    }

    internal bool IsDue(GameEngine engine) => Waiting switch
    {
        null => true,
        WaitForSeconds => engine.Clock.Time >= ResumeAt - 1e-9,
        WaitForSecondsRealtime => engine.Clock.RealTime >= ResumeAt - 1e-9,
        WaitUntil u => u.Condition(),
        Sequence other => other.IsDone,
        _ => true,
    };
}

/// <summary>Keeps the running sequences and resumes them once per frame, in the order they were started.</summary>
public sealed class SequenceRunner
{
    private readonly GameEngine engine;
    private readonly List<Sequence> running = [];

    internal SequenceRunner(GameEngine engine) => this.engine = engine;

    public int Count => running.Count(s => !s.IsDone);

    internal Sequence Start(Component owner, IEnumerator routine)
    {
        var sequence = new Sequence(owner, routine);
        if (!owner.IsAlive || !owner.GameObject.ActiveInHierarchy)
        {
            // Deactivation stops sequences, so one started on an inactive object would run on unseen
            // (and never be stopped by its object's deactivation); it does not start at all.
            sequence.Stop();
            engine.Log.Write(LogLevel.Warning, $"{owner}: a sequence cannot start on an inactive or destroyed object.");
            return sequence;
        }

        // The first step runs inside the call; the sequence is listed first so a stop from inside it holds.
        running.Add(sequence);
        sequence.Advance(engine);
        return sequence;
    }

    internal void StopAll(Component owner)
    {
        foreach (var s in running)
        {
            if (s.Owner == owner)
            {
                s.Stop();
            }
        }
    }

    internal void StopAllOf(GameObject owner)
    {
        foreach (var s in running)
        {
            if (s.Owner.GameObject == owner)
            {
                s.Stop();
            }
        }
    }

    /// <summary>Resumes every due sequence once. Sequences started during this pass first resume next frame.</summary>
    internal void ResumeAll()
    {
        int count = running.Count;
        for (int i = 0; i < count; i++)
        {
            var s = running[i];
            if (s.IsDone)
            {
                continue;
            }

            if (!s.Owner.IsAlive)
            {
                s.Stop();
                continue;
            }

            // One started (or resumed) earlier in this frame, in a start step or an update, waits
            // for the next frame: a yield of null is exactly one frame wherever it was started.
            if (s.SteppedInFrame == engine.Clock.FrameCount)
            {
                continue;
            }

            Resume(s);
        }

        running.RemoveAll(s => s.IsDone);
    }

    private void Resume(Sequence s)
    {
        if (!engine.CatchHookExceptions)
        {
            if (s.IsDue(engine))
            {
                s.Advance(engine);
            }

            return;
        }

        try
        {
            if (s.IsDue(engine))
            {
                s.Advance(engine);
            }
        }
        catch (Exception e)
        {
            // A broken step ends its own sequence; the others and the frame go on.
            s.Stop();
            engine.Log.Write(LogLevel.Error, $"{s.Owner}: sequence failed: {e}");
        }
    }
}
