using System.Numerics;
using EchoMaze.Engine;

namespace EchoMaze.Game;

/// <summary>
/// Poses a body's model from its animator: a gentle bob while waiting, swinging legs and arms while
/// walking, a lunge with the blaster raised while attacking. Reads the animator; changes only the model.
/// </summary>
public class BodyPose : Component
{
    public Animator? Animator;
    public Transform? Rig;
    public Transform? LegFront;
    public Transform? LegBack;
    public Transform? ArmFront;
    public Transform? ArmBack;

    protected override void LateUpdate()
    {
        if (Animator is null || Rig is null)
        {
            return;
        }

        float t = Animator.NormalizedTime;
        float wave = MathF.Sin(t * MathF.Tau);
        float bob = 0, lean = 0, legSwing = 0, armSwing = 0, armRaise = 0, lunge = 0;
        switch (Animator.StateName)
        {
            case "Moving":
                bob = 0.07f * MathF.Abs(wave);
                legSwing = 32 * wave;
                armSwing = -24 * wave;
                lean = 6;
                break;
            case "RightAttack":
                float kick = MathF.Sin(t * MathF.PI);
                lunge = 0.12f * kick;
                armRaise = 70 + (15 * kick);
                lean = 4 * kick;
                break;
            default:
                bob = 0.035f * (0.5f + (0.5f * wave));
                armSwing = 4 * wave;
                break;
        }

        // The model faces −x; positive roll about z swings a limb forward, towards −x.
        Rig.LocalPosition = new Vector3(-lunge, bob, 0);
        Rig.LocalRotation = Quat.Euler(0, 0, lean);
        SetSwing(LegFront, legSwing);
        SetSwing(LegBack, -legSwing);
        SetSwing(ArmFront, armSwing + armRaise);
        SetSwing(ArmBack, -armSwing);
    }

    private static void SetSwing(Transform? limb, float degrees)
    {
        if (limb is not null)
        {
            limb.LocalRotation = Quat.Euler(0, 0, degrees);
        }
    }
}
