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

    // The tracks lie in one array, walked twice a frame for a thousand projectiles: as objects they lay
    // wherever the heap put them, and every walk met them cold after a drawn frame. The draw corrections
    // sit apart, so the simulation's walks pass over the poses only. A tracked transform holds its place
    // in them (Transform.PoseTrack): drawing looks up every shape and its parents, and a hash of each
    // cost more than the rest of the lookup.
    private Track[] tracks = new Track[16];
    private Correction[] corrections = new Correction[16];
    private int count;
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
    public int Count => count;

    public static PoseHistory Of(GameEngine engine) => engine.GetService(static e => new PoseHistory(e));

    /// <summary>Keeps the poses of a transform that moves in physics steps (a rigid body's).</summary>
    public void TrackBody(Transform transform)
    {
        // Found (or added) before the array is read: adding may grow it.
        int i = Get(transform);
        tracks[i].Body = true;
    }

    /// <summary>
    /// Keeps the poses of a transform that moves in game frames (a camera), drawn where it stands to
    /// <paramref name="target"/>'s drawn pose; a null target draws it on its own frame poses.
    /// </summary>
    public void Follow(Transform transform, Transform? target)
    {
        int i = Get(transform);
        tracks[i].Target = target is not null && target != transform ? target : null;
    }

    /// <summary>Forgets a transform (its object left physics or the scene).</summary>
    public void Untrack(Transform transform)
    {
        int i = IndexOf(transform);
        if (i >= 0)
        {
            RemoveAt(i);
        }
    }

    /// <summary>The pose to draw the transform at: its simulated one unless its poses are kept.</summary>
    public (Vector3 Position, Quaternion Rotation) DrawPose(Transform transform)
    {
        int i = IndexOf(transform);
        if (i < 0 || !tracks[i].Framed)
        {
            return (transform.Position, transform.Rotation);
        }

        ref readonly var track = ref tracks[i];
        return (Vector3.Lerp(track.FramePrevious, track.FrameCurrent, blend),
            Quaternion.Slerp(track.FrameRotationPrevious, track.FrameRotation, blend));
    }

    /// <summary>
    /// The matrix to draw a shape on <paramref name="transform"/> with, given its simulated world matrix: it
    /// moves with the nearest tracked object at or above it.
    /// </summary>
    public Matrix4x4 DrawMatrix(Transform transform, in Matrix4x4 world)
    {
        if (count == 0)
        {
            return world;
        }

        for (var t = transform; t is not null; t = t.Parent)
        {
            int i = IndexOf(t);
            if (i >= 0)
            {
                return tracks[i].Framed ? world * CorrectionOf(i) : world;
            }
        }

        return world;
    }

    private Matrix4x4 CorrectionOf(int i)
    {
        ref var correction = ref corrections[i];
        if (correction.DrawStamp != drawStamp || correction.Frame != frameStamp)
        {
            var simulated = tracks[i].Transform;
            var (position, rotation) = DrawPose(simulated);
            correction.Matrix = Matrix4x4.CreateTranslation(-simulated.Position)
                * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(simulated.Rotation))
                * Matrix4x4.CreateFromQuaternion(rotation)
                * Matrix4x4.CreateTranslation(position);
            correction.DrawStamp = drawStamp;
            correction.Frame = frameStamp;
        }

        return correction.Matrix;
    }

    /// <summary>The transform's track, or −1; a place that is not this history's own counts as none.</summary>
    private int IndexOf(Transform transform)
    {
        int i = transform.PoseTrack;
        return (uint)i < (uint)count && tracks[i].Transform == transform ? i : -1;
    }

    private int Get(Transform transform)
    {
        int i = IndexOf(transform);
        if (i < 0)
        {
            if (count == tracks.Length)
            {
                Array.Resize(ref tracks, count * 2);
                Array.Resize(ref corrections, count * 2);
            }

            i = count++;
            tracks[i] = new Track(transform);
            corrections[i] = Correction.None;
            transform.PoseTrack = i;
        }

        return i;
    }

    /// <summary>The last track takes the place of the one removed.</summary>
    private void RemoveAt(int i)
    {
        tracks[i].Transform.PoseTrack = -1;
        int last = --count;
        if (i != last)
        {
            tracks[i] = tracks[last];
            corrections[i] = corrections[last];
            tracks[i].Transform.PoseTrack = i;
        }

        tracks[last] = default;
    }

    private void RecordStep()
    {
        for (int i = 0; i < count; i++)
        {
            ref var track = ref tracks[i];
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
        for (int i = count - 1; i >= 0; i--)
        {
            if (!tracks[i].Transform.GameObject.IsAlive)
            {
                RemoveAt(i);
            }
        }

        // Followers take their target's frame pose, so targets go first whatever the order of tracking.
        for (int i = 0; i < count; i++)
        {
            FramePose(ref tracks[i], depth: 0);
        }
    }

    private (Vector3 Position, Quaternion Rotation) FramePose(ref Track track, int depth)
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
            int targetIndex = IndexOf(target);
            var targetPose = targetIndex >= 0 ? FramePose(ref tracks[targetIndex], depth + 1).Position : target.Position;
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

    private struct Track(Transform transform)
    {
        public readonly Transform Transform = transform;

        public bool Body;

        public Transform? Target;

        public bool Stepped;

        public Vector3 StepPrevious;

        public Vector3 StepCurrent;

        public Quaternion StepRotationPrevious = Quaternion.Identity;

        public Quaternion StepRotation = Quaternion.Identity;

        public bool Framed;

        public long FrameStamp = -1;

        public Vector3 FramePrevious;

        public Vector3 FrameCurrent;

        public Quaternion FrameRotationPrevious = Quaternion.Identity;

        public Quaternion FrameRotation = Quaternion.Identity;
    }

    /// <summary>What moves a tracked object's shapes from its simulated pose to its drawn one, and when it was worked out.</summary>
    private struct Correction
    {
        public static readonly Correction None = new() { DrawStamp = -1, Frame = -1, Matrix = Matrix4x4.Identity };

        public long DrawStamp;

        public long Frame;

        public Matrix4x4 Matrix;
    }
}
