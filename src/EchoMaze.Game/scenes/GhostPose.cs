using System.Numerics;
using EchoMaze.Engine;

namespace EchoMaze.Game;

/// <summary>
/// Poses a side-view ghost from its animator: it bobs as it floats, leans into its way while moving and
/// puffs up with a wide mouth while it breathes. Reads the animator; changes only the model.
/// </summary>
public class GhostPose : Component
{
    public Animator? Animator;
    public Transform? Rig;
    public Transform? Mouth;
    public Transform? Arm;

    protected override void LateUpdate()
    {
        if (Animator is null || Rig is null)
        {
            return;
        }

        float t = Animator.NormalizedTime;
        float wave = MathF.Sin(t * MathF.Tau);
        float bob = 0.12f * wave, lean = 0, puff = 1, mouth = 1, arm = -50 + (12 * wave);
        switch (Animator.StateName)
        {
            case "Moving":
                lean = 10;
                arm = -70 + (20 * wave);
                break;
            case "Bless":
                // Breathes in, then blows out at the breath's moment.
                float swell = t < 0.4f ? t / 0.4f : MathF.Max(0, 1 - ((t - 0.4f) / 0.3f));
                puff = 1 + (0.18f * swell);
                mouth = t < 0.4f ? 1 : 2.6f * MathF.Max(0.4f, 1 - ((t - 0.4f) / 0.5f));
                bob = 0.04f * wave;
                arm = -20;
                break;
        }

        Rig.LocalPosition = new Vector3(0, bob, 0);
        Rig.LocalRotation = Quat.Euler(0, 0, lean);
        Rig.LocalScale = new Vector3(puff, puff, puff);
        if (Mouth is not null)
        {
            Mouth.LocalScale = new Vector3(mouth, mouth, 1);
        }

        if (Arm is not null)
        {
            Arm.LocalRotation = Quat.Euler(0, 0, arm);
        }
    }
}
