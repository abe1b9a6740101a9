using System.Numerics;
using static EchoMaze.Engine.InputFeed;

namespace EchoMaze.Engine;

/// <summary>
/// The frame's touch list and mouse button 0, one per engine (<see cref="Of"/>); game code reads it
/// through <see cref="Input"/>. The host queues what it saw in <see cref="Feed"/> and calls
/// <see cref="BeginFrame"/> once before every engine step, also in frames in which nothing happened,
/// so that a touch that rests turns from began into stationary.
/// <para>
/// Phases: a touch is <see cref="TouchPhase.Began"/> in the frame its finger went down, then
/// <see cref="TouchPhase.Moved"/> in a frame in which its position changed and <see cref="TouchPhase.Stationary"/>
/// otherwise, and <see cref="TouchPhase.Ended"/> (lifted) or <see cref="TouchPhase.Canceled"/> (taken away by
/// the system) in its last frame. Every touch shows each of its begin and end in a frame of its own: what
/// the host reports for a finger after its begin or end within one frame waits for the next frame, so a
/// tap shorter than a frame is still seen as began, then ended, and the began position is the point where
/// the finger touched down. Touches are listed in the order their fingers went down.
/// </para>
/// </summary>
public sealed class InputState
{
    /// <summary>Reports held back for later frames beyond this many are dropped (a host that stopped stepping).</summary>
    public const int MaxHeldBackEvents = 1024;

    private readonly List<Finger> fingers = [];
    private readonly Stack<Finger> spareFingers = new();
    private readonly List<Touch> touches = [];
    private readonly List<PointerEvent> heldBack = [];
    private readonly List<PointerEvent> work = [];
    private readonly List<PointerEvent> whilePaused = [];
    private readonly HashSet<int> downWhilePaused = [];
    private readonly HashSet<int> liftedWhilePaused = [];
    private bool mouseDownWhilePaused;
    private bool mouseUpWhilePaused;
    private readonly LogSink? log;
    private bool mouseClosedThisFrame;
    private bool warnedOverflow;

    public InputState(LogSink? log = null) => this.log = log;

    /// <summary>Where the host queues what it saw since the last frame.</summary>
    public InputFeed Feed { get; } = new();

    /// <summary>
    /// Asked with the position of every finger that touches down: true when the press lands on a UI
    /// control, which then takes it, so the finger never appears in the touch list. Unset: no UI.
    /// Mouse button 0 is reported as it is either way; only the touch list leaves such presses out.
    /// </summary>
    public Func<Vector2, bool>? IsOverUi { get; set; }

    public int TouchCount => touches.Count;

    /// <summary>The frame's touches, in the order their fingers went down.</summary>
    public IReadOnlyList<Touch> Touches => touches;

    /// <summary>Mouse cursor in window pixels, y up from the bottom-left corner.</summary>
    public Vector2 MousePosition { get; private set; }

    /// <summary>Mouse button 0 is held in this frame.</summary>
    public bool MouseButtonHeld { get; private set; }

    /// <summary>Mouse button 0 went down in this frame.</summary>
    public bool MouseButtonPressed { get; private set; }

    /// <summary>Mouse button 0 went up in this frame.</summary>
    public bool MouseButtonReleased { get; private set; }

    /// <summary>The engine's input state, created on first use.</summary>
    public static InputState Of(GameEngine engine) =>
        engine.GetService(static e => new InputState(e.Log) { IsPaused = () => e.IsPaused });

    /// <summary>
    /// Asked at every <see cref="BeginFrame"/>: while it answers true the touch list stands still and what
    /// the host reports waits for the first frame after the pause, except what began during the pause
    /// (presses on a pause menu, and anything else pressed then), which never reaches the game. So a finger
    /// lifted during a pause is seen lifted when the game goes on, and clicking the menu steers nothing.
    /// </summary>
    public Func<bool>? IsPaused { get; set; }

    public Touch GetTouch(int index)
    {
        if ((uint)index >= (uint)touches.Count)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, $"There are {touches.Count} touches in this frame.");
        }

        return touches[index];
    }

    /// <summary>Only button 0 exists; other buttons are never held.</summary>
    public bool GetMouseButton(int button) => button == 0 && MouseButtonHeld;

    public bool GetMouseButtonDown(int button) => button == 0 && MouseButtonPressed;

    public bool GetMouseButtonUp(int button) => button == 0 && MouseButtonReleased;

    /// <summary>Turns what the host reported since the last frame into this frame's touch list and mouse state.</summary>
    public void BeginFrame()
    {
        if (IsPaused?.Invoke() == true)
        {
            foreach (var e in Feed.Events)
            {
                KeepForAfterPause(e);
            }

            Feed.Clear();
            // A paused frame is one in which nothing happened: held fingers rest where they were.
            touches.Clear();
            foreach (var f in fingers)
            {
                if (!f.Finished && !f.Consumed)
                {
                    touches.Add(new Touch(f.Id, f.Position, Vector2.Zero, TouchPhase.Stationary));
                }
            }

            MouseButtonPressed = false;
            MouseButtonReleased = false;
            return;
        }

        touches.Clear();
        for (int i = fingers.Count - 1; i >= 0; i--)
        {
            if (fingers[i].Finished)
            {
                spareFingers.Push(fingers[i]);
                fingers.RemoveAt(i);
            }
        }

        foreach (var f in fingers)
        {
            f.FrameStart = f.Position;
            f.Phase = null;
            f.Closed = false;
        }

        MouseButtonPressed = false;
        MouseButtonReleased = false;
        mouseClosedThisFrame = false;

        // What was held back from the last frame happened before what the host reported since.
        work.Clear();
        work.AddRange(heldBack);
        work.AddRange(whilePaused);
        work.AddRange(Feed.Events);
        heldBack.Clear();
        whilePaused.Clear();
        downWhilePaused.Clear();
        liftedWhilePaused.Clear();
        mouseDownWhilePaused = false;
        mouseUpWhilePaused = false;
        Feed.Clear();
        foreach (var e in work)
        {
            Apply(e);
        }

        foreach (var f in fingers)
        {
            if (f.Consumed || (f.Finished && f.Phase is null))
            {
                continue;
            }

            var phase = f.Phase ?? (f.Position != f.FrameStart ? TouchPhase.Moved : TouchPhase.Stationary);
            var delta = phase == TouchPhase.Began ? Vector2.Zero : f.Position - f.FrameStart;
            touches.Add(new Touch(f.Id, f.Position, delta, phase));
        }
    }

    private void Apply(in PointerEvent e)
    {
        switch (e.Kind)
        {
            case PointerEventKind.MouseMove:
                MousePosition = e.Position;
                return;
            case PointerEventKind.MouseButtonDown:
            case PointerEventKind.MouseButtonUp:
                ApplyMouseButton(e);
                return;
            case PointerEventKind.CancelAll:
                foreach (var f in fingers)
                {
                    if (!f.Finished)
                    {
                        Apply(new PointerEvent(PointerEventKind.Cancel, f.Id, default, false));
                    }
                }

                return;
        }

        var finger = Find(e.FingerId);
        if (finger is not null && finger.Closed)
        {
            HoldBack(e);
            return;
        }

        switch (e.Kind)
        {
            case PointerEventKind.Down when finger is null:
                finger = spareFingers.Count > 0 ? spareFingers.Pop() : new Finger();
                finger.Reset(e.FingerId, e.Position);
                fingers.Add(finger);
                if (!e.IgnoreUi && IsOverUi?.Invoke(e.Position) == true)
                {
                    finger.Consumed = true;
                }
                else
                {
                    finger.Phase = TouchPhase.Began;
                    finger.Closed = true;
                }

                break;

            // A second down without an up in between (a lost report): the finger is still down, now here.
            case PointerEventKind.Down:
            case PointerEventKind.Move when finger is not null:
                finger!.Position = e.Position;
                break;

            case PointerEventKind.Up when finger is not null:
                finger.Position = e.Position;
                End(finger, TouchPhase.Ended);
                break;

            case PointerEventKind.Cancel when finger is not null:
                End(finger, TouchPhase.Canceled);
                break;

            // Moves and ends of fingers that are not down are left-overs of touches already gone.
            default:
                break;
        }
    }

    private void KeepForAfterPause(in PointerEvent e)
    {
        switch (e.Kind)
        {
            case PointerEventKind.Down:
                if (Find(e.FingerId) is not { Finished: false } || liftedWhilePaused.Contains(e.FingerId))
                {
                    downWhilePaused.Add(e.FingerId);
                    return;
                }

                break;
            case PointerEventKind.Move or PointerEventKind.Up or PointerEventKind.Cancel when downWhilePaused.Contains(e.FingerId):
                if (e.Kind != PointerEventKind.Move)
                {
                    downWhilePaused.Remove(e.FingerId);
                }

                return;
            case PointerEventKind.Up or PointerEventKind.Cancel:
                liftedWhilePaused.Add(e.FingerId);
                break;
            case PointerEventKind.MouseButtonDown when !MouseButtonHeld || mouseUpWhilePaused || mouseDownWhilePaused:
                mouseDownWhilePaused = true;
                return;
            case PointerEventKind.MouseButtonUp when mouseDownWhilePaused:
                mouseDownWhilePaused = false;
                return;
            case PointerEventKind.MouseButtonUp:
                mouseUpWhilePaused = true;
                break;
            case PointerEventKind.CancelAll:
                foreach (var f in fingers)
                {
                    liftedWhilePaused.Add(f.Id);
                }

                downWhilePaused.Clear();
                break;
        }

        // Only the latest position of a pointer since its last press or release matters.
        if (e.Kind is PointerEventKind.Move or PointerEventKind.MouseMove)
        {
            for (int i = whilePaused.Count - 1; i >= 0; i--)
            {
                var earlier = whilePaused[i];
                if (earlier.Kind == e.Kind && earlier.FingerId == e.FingerId)
                {
                    whilePaused[i] = e;
                    return;
                }

                if (earlier.Kind is not (PointerEventKind.Move or PointerEventKind.MouseMove))
                {
                    break;
                }
            }
        }

        if (whilePaused.Count < MaxHeldBackEvents)
        {
            whilePaused.Add(e);
        }
    }

    private void ApplyMouseButton(in PointerEvent e)
    {
        if (mouseClosedThisFrame)
        {
            HoldBack(e);
            return;
        }

        bool down = e.Kind == PointerEventKind.MouseButtonDown;
        if (down == MouseButtonHeld)
        {
            return;
        }

        MouseButtonHeld = down;
        MouseButtonPressed = down;
        MouseButtonReleased = !down;
        mouseClosedThisFrame = true;
    }

    private static void End(Finger finger, TouchPhase phase)
    {
        finger.Finished = true;
        if (!finger.Consumed)
        {
            finger.Phase = phase;
            finger.Closed = true;
        }
    }

    private void HoldBack(in PointerEvent e)
    {
        if (heldBack.Count < MaxHeldBackEvents)
        {
            heldBack.Add(e);
            return;
        }

        if (!warnedOverflow)
        {
            warnedOverflow = true;
            log?.Write(LogLevel.Warning, $"input: more than {MaxHeldBackEvents} pointer reports waiting; later ones are dropped");
        }
    }

    private Finger? Find(int id)
    {
        foreach (var f in fingers)
        {
            if (f.Id == id && !(f.Finished && !f.Closed))
            {
                return f;
            }
        }

        return null;
    }

    private sealed class Finger
    {
        public int Id { get; private set; }

        public Vector2 Position { get; set; }

        public Vector2 FrameStart { get; set; }

        public TouchPhase? Phase { get; set; }

        /// <summary>The finger began or ended in this frame; what follows waits for the next frame.</summary>
        public bool Closed { get; set; }

        /// <summary>Lifted or canceled; gone from the list in the next frame.</summary>
        public bool Finished { get; set; }

        /// <summary>The press went to a UI control; the finger stays out of the touch list.</summary>
        public bool Consumed { get; set; }

        public void Reset(int id, Vector2 position)
        {
            Id = id;
            Position = position;
            FrameStart = position;
            Phase = null;
            Closed = false;
            Finished = false;
            Consumed = false;
        }
    }
}
