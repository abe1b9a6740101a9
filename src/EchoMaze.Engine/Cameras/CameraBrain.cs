using System.Numerics;

namespace EchoMaze.Engine;

/// <summary>
/// Sits on the main camera's object and moves it, in the late step, to the live virtual camera. When
/// the live one changes the camera blends over <see cref="BlendSeconds"/> with an ease in and out.
/// </summary>
public sealed class CameraBrain : Component
{
    private VirtualCamera? live;
    private Vector3 blendFromPosition;
    private Quaternion blendFromRotation = Quaternion.Identity;
    private float blendFromFov;
    private float blendElapsed;
    private bool blending;

    public float BlendSeconds { get; set; } = 1f;

    public VirtualCamera? Live => live;

    protected internal override void LateUpdate()
    {
        float dt = Time.DeltaTime;
        VirtualCamera? best = null;
        // The engine's list of virtual cameras rather than FindAll: this runs every frame and must not allocate.
        foreach (var vcam in GameObject.Engine.ComponentsOf<VirtualCamera>())
        {
            if (!vcam.IsAlive || !vcam.Enabled || !vcam.GameObject.ActiveInHierarchy)
            {
                continue;
            }

            vcam.UpdatePlacement(dt, snap: false);
            if (best is null || vcam.Priority > best.Priority
                || (vcam.Priority == best.Priority && vcam.ActivationStamp > best.ActivationStamp))
            {
                best = vcam;
            }
        }

        if (best is null)
        {
            return;
        }

        var camera = GetComponent<Camera>();
        if (best != live)
        {
            // The first camera ever is a cut; later changes blend from where the camera is now.
            blending = live is not null && BlendSeconds > 0;
            blendFromPosition = Transform.Position;
            blendFromRotation = Transform.Rotation;
            blendFromFov = camera?.FieldOfView ?? best.FieldOfView;
            blendElapsed = 0;
            live = best;
        }

        var position = best.Transform.Position;
        var rotation = best.Transform.Rotation;
        float fov = best.FieldOfView;
        if (blending)
        {
            blendElapsed += dt;
            float t = Math.Clamp(blendElapsed / BlendSeconds, 0, 1);
            float s = t * t * (3 - (2 * t));
            position = Vector3.Lerp(blendFromPosition, position, s);
            rotation = Quaternion.Slerp(blendFromRotation, rotation, s);
            fov = blendFromFov + ((fov - blendFromFov) * s);
            blending = t < 1;
        }

        Transform.Position = position;
        Transform.Rotation = rotation;
        // Drawn where the live placement is drawn, which follows its target's drawn pose.
        PoseHistory.Of(GameObject.Engine).Follow(Transform, best.Transform);
        if (camera is not null)
        {
            camera.FieldOfView = fov;
        }
    }
}
