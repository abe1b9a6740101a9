using System.Numerics;

namespace EchoMaze.Engine;

/// <summary>
/// Where moving things are drawn between game frames. Bodies move in 50 Hz physics steps and game frames
/// run at 60 Hz, so drawn where the last step left them, a body at a steady speed stands still in one
/// picture out of six at 60 Hz and in most of them at 144 Hz. This keeps, for every tracked object, its
/// last two simulated poses and gives the pose to draw for the time left over (<see cref="Blend"/>): the
/// picture runs a little behind the simulation and moves evenly. Game logic never sees these poses.
/// <para>
/// Two time lines meet here. At the end of each game frame a body's frame pose is its pose between its
/// last two physics steps, by the part of a step the frame ran past the last one; drawing then goes from
/// the previous frame pose to the latest by <see cref="Blend"/>. A camera that follows a body is drawn
/// where it stands to the body's drawn pose, so that the picture of a followed body is as steady as the
/// camera's own motion (<see cref="Follow"/>).
/// </para>
/// </summary>
public sealed class PoseHistory
{
    /// <summary>A jump larger than this between two steps or frames is a teleport and is not drawn as motion.</summary>
    public const float SnapDistance = 2.5f;

    private readonly GameEngine engine;
    private readonly Dictionary<Transform, Track> tracks = [];
    private readonly List<Track> order = [];
    private readonly Stack<Track> spare = new();
    private long frameStamp;
    private long drawStamp;
    private float blend;

    private PoseHistory(GameEngine engine)
    {
        this.engine = engine;
        engine.PhysicsStepped += RecordStep;
        engine.FrameEnded += RecordFrame;
    }

    /// <summary>How far the host's time line has run into the next game frame, from 0 to 1; set before drawing.</summary>
    public float Blend
    {
        get => blend;
        set
        {
            float b = float.IsFinite(value) ? Math.Clamp(value, 0, 1) : 1;
            if (b != blend)
            {
                blend = b;
                drawStamp++;
            }
        }
    }

    /// <summary>Objects whose poses are kept.</summary>
    public int Count => tracks.Count;

    public static PoseHistory Of(GameEngine engine) => engine.GetService(static e => new PoseHistory(e));

    /// <summary>Keeps the poses of a transform that moves in physics steps (a rigid body's).</summary>
    public void TrackBody(Transform transform) => Get(transform).Body = true;

    /// <summary>
    /// Keeps the poses of a transform that moves in game frames (a camera), drawn where it stands to
    /// <paramref name="target"/>'s drawn pose; a null target draws it on its own frame poses.
    /// </summary>
    public void Follow(Transform transform, Transform? target)
    {
        var track = Get(transform);
        track.Target = target is not null && target != transform ? target : null;
    }

    /// <summary>Forgets a transform (its object left physics or the scene).</summary>
    public void Untrack(Transform transform)
    {
        if (tracks.Remove(transform, out var track))
        {
            RemoveAt(track.Index);
        }
    }

    /// <summary>The pose to draw the transform at: its simulated one unless its poses are kept.</summary>
    public (Vector3 Position, Quaternion Rotation) DrawPose(Transform transform)
    {
        if (!tracks.TryGetValue(transform, out var track) || !track.Framed)
        {
            return (transform.Position, transform.Rotation);
        }

        return (Vector3.Lerp(track.FramePrevious, track.FrameCurrent, blend),
            Quaternion.Slerp(track.FrameRotationPrevious, track.FrameRotation, blend));
    }

    /// <summary>
    /// The matrix to draw a shape on <paramref name="transform"/> with, given its simulated world matrix: it
    /// moves with the nearest tracked object at or above it.
    /// </summary>
    public Matrix4x4 DrawMatrix(Transform transform, in Matrix4x4 world)
    {
        if (tracks.Count == 0)
        {
            return world;
        }

        for (var t = transform; t is not null; t = t.Parent)
        {
            if (tracks.TryGetValue(t, out var track))
            {
                return track.Framed ? world * Correction(track) : world;
            }
        }

        return world;
    }

    private Matrix4x4 Correction(Track track)
    {
        if (track.CorrectionStamp != drawStamp || track.CorrectionFrame != frameStamp)
        {
            var (position, rotation) = DrawPose(track.Transform);
            var simulated = track.Transform;
            track.Correction = Matrix4x4.CreateTranslation(-simulated.Position)
                * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(simulated.Rotation))
                * Matrix4x4.CreateFromQuaternion(rotation)
                * Matrix4x4.CreateTranslation(position);
            track.CorrectionStamp = drawStamp;
            track.CorrectionFrame = frameStamp;
        }

        return track.Correction;
    }

    private Track Get(Transform transform)
    {
        if (!tracks.TryGetValue(transform, out var track))
        {
            // Pooled: projectiles come and go by the hundred.
            track = spare.Count > 0 ? spare.Pop() : new Track();
            track.Reset(transform, order.Count);
            tracks.Add(transform, track);
            order.Add(track);
        }

        return track;
    }

    private void RemoveAt(int index)
    {
        var track = order[index];
        var last = order[^1];
        order[index] = last;
        last.Index = index;
        order.RemoveAt(order.Count - 1);
        spare.Push(track);
    }

    private void RecordStep()
    {
        foreach (var track in order)
        {
            if (!track.Body)
            {
                continue;
            }

            var p = track.Transform.Position;
            var r = track.Transform.Rotation;
            bool jumped = !track.Stepped || Vector3.DistanceSquared(p, track.StepCurrent) > SnapDistance * SnapDistance;
            track.StepPrevious = jumped ? p : track.StepCurrent;
            track.StepRotationPrevious = jumped ? r : track.StepRotation;
            track.StepCurrent = p;
            track.StepRotation = r;
            track.Stepped = true;
        }
    }

    private void RecordFrame()
    {
        frameStamp++;
        for (int i = order.Count - 1; i >= 0; i--)
        {
            if (!order[i].Transform.GameObject.IsAlive)
            {
                tracks.Remove(order[i].Transform);
                RemoveAt(i);
            }
        }

        // Followers take their target's frame pose, so targets go first whatever the order of tracking.
        foreach (var track in order)
        {
            FramePose(track, depth: 0);
        }
    }

    private (Vector3 Position, Quaternion Rotation) FramePose(Track track, int depth)
    {
        if (track.FrameStamp == frameStamp)
        {
            return (track.FrameCurrent, track.FrameRotation);
        }

        var simulated = track.Transform;
        var position = simulated.Position;
        var rotation = simulated.Rotation;
        if (track.Body && track.Stepped && position == track.StepCurrent && rotation == track.StepRotation)
        {
            // Unmoved since its last step: between its last two steps, by how far the frame ran past it.
            float t = engine.PhysicsBlend;
            position = Vector3.Lerp(track.StepPrevious, track.StepCurrent, t);
            rotation = Quaternion.Slerp(track.StepRotationPrevious, track.StepRotation, t);
        }
        else if (track.Target is { GameObject.IsAlive: true } target && depth < 8)
        {
            // Where it stands to the target, at the target's frame pose (the target untracked: its own pose).
            var targetPose = tracks.TryGetValue(target, out var targetTrack) ? FramePose(targetTrack, depth + 1).Position : target.Position;
            position += targetPose - target.Position;
        }

        bool jumped = !track.Framed || Vector3.DistanceSquared(position, track.FrameCurrent) > SnapDistance * SnapDistance;
        track.FramePrevious = jumped ? position : track.FrameCurrent;
        track.FrameRotationPrevious = jumped ? rotation : track.FrameRotation;
        track.FrameCurrent = position;
        track.FrameRotation = rotation;
        track.Framed = true;
        track.FrameStamp = frameStamp;
        return (position, rotation);
    }

    private sealed class Track
    {
        public Transform Transform { get; private set; } = null!;

        public int Index { get; set; }

        public bool Body { get; set; }

        public Transform? Target { get; set; }

        public bool Stepped { get; set; }

        public Vector3 StepPrevious { get; set; }

        public Vector3 StepCurrent { get; set; }

        public Quaternion StepRotationPrevious { get; set; }

        public Quaternion StepRotation { get; set; }

        public bool Framed { get; set; }

        public long FrameStamp { get; set; }

        public Vector3 FramePrevious { get; set; }

        public Vector3 FrameCurrent { get; set; }

        public Quaternion FrameRotationPrevious { get; set; }

        public Quaternion FrameRotation { get; set; }

        public long CorrectionStamp { get; set; }

        public long CorrectionFrame { get; set; }

        public Matrix4x4 Correction { get; set; }

        public void Reset(Transform transform, int index)
        {
            Transform = transform;
            Index = index;
            Body = false;
            Target = null;
            Stepped = false;
            Framed = false;
            FrameStamp = -1;
            CorrectionStamp = -1;
            CorrectionFrame = -1;
            StepRotationPrevious = StepRotation = FrameRotationPrevious = FrameRotation = Quaternion.Identity;
            Correction = Matrix4x4.Identity;
        }
    }
}
