using System.Numerics;

namespace EchoMaze.Engine;

/// <summary>
/// A camera placement that a <see cref="CameraBrain"/> can put the main camera at. The live one is the
/// active virtual camera with the highest <see cref="Priority"/> (on a tie, the one activated last).
/// With <see cref="Follow"/> set it keeps <see cref="FollowOffset"/> from that target, easing by
/// <see cref="FollowDamping"/>; with <see cref="LookAt"/> set it turns to face that target; otherwise
/// its own transform is the placement.
/// </summary>
public sealed class VirtualCamera : Component
{
    public int Priority { get; set; } = 10;

    public Transform? Follow { get; set; }

    public Transform? LookAt { get; set; }

    /// <summary>World offset from the follow target to the camera.</summary>
    public Vector3 FollowOffset { get; set; } = new(0, 10, -10);

    /// <summary>Seconds for the follow lag to fall to about a third; 0 follows rigidly.</summary>
    public float FollowDamping { get; set; } = 0.25f;

    public float FieldOfView { get; set; } = 50f;

    internal long ActivationStamp { get; private set; }

    /// <summary>Moves the placement towards its targets; called by the brain once per frame.</summary>
    internal void UpdatePlacement(float dt, bool snap)
    {
        if (Follow is { GameObject.IsAlive: true })
        {
            PoseHistory.Of(GameObject.Engine).Follow(Transform, Follow);
            var goal = Follow!.Position + FollowOffset;
            if (snap || FollowDamping <= 0)
            {
                Transform.Position = goal;
            }
            else
            {
                float k = 1f - MathF.Exp(-dt / FollowDamping);
                Transform.Position = Vector3.Lerp(Transform.Position, goal, k);
            }
        }

        if (LookAt is { GameObject.IsAlive: true })
        {
            Transform.LookAt(LookAt.Position);
        }
    }

    protected internal override void OnEnable() => ActivationStamp = Counter<VirtualCamera>.Next(GameObject.Engine);
}
