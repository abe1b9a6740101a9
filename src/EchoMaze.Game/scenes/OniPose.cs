using System.Numerics;
using EchoMaze.Engine;

namespace EchoMaze.Game;

/// <summary>
/// Poses an oni's model from its animator: a heavy stomp with swinging legs and a bobbing club while it
/// walks, slow breathing and a club tapping the shoulder while it waits. It also gives each oni its colour,
/// red or blue by the cell it starts on, so neighbours look apart. Reads the animator; changes only the model.
/// </summary>
public class OniPose : Component
{
    public static readonly Color RedSkin = Color.FromHex(0xE0463A);
    public static readonly Color RedBelly = Color.FromHex(0xF28A6A);
    public static readonly Color BlueSkin = Color.FromHex(0x3E6FD6);
    public static readonly Color BlueBelly = Color.FromHex(0x86A6F2);

    public Animator? Animator;
    public Transform? Rig;
    public Transform? Head;
    public Transform? LegFront;
    public Transform? LegBack;
    public Transform? ArmFront;
    public Transform? ArmBack;
    public List<MeshRenderer> SkinParts = [];
    public List<MeshRenderer> BellyParts = [];

    /// <summary>True for a blue oni, false for a red one.</summary>
    public bool IsBlue { get; private set; }

    protected override void Start()
    {
        var p = Transform.Position;
        int cell = (int)MathF.Round(p.X / 2) + (int)MathF.Round(p.Z / 2);
        IsBlue = (cell & 2) != 0;
        foreach (var part in SkinParts)
        {
            part.Color = IsBlue ? BlueSkin : RedSkin;
        }

        foreach (var part in BellyParts)
        {
            part.Color = IsBlue ? BlueBelly : RedBelly;
        }
    }

    protected override void LateUpdate()
    {
        if (Animator is null || Rig is null)
        {
            return;
        }

        float t = Animator.NormalizedTime;
        float wave = MathF.Sin(t * MathF.Tau);
        float bob, lean = 0, legSwing = 0, armSwing, club, nod;
        if (Animator.StateName == "Moving")
        {
            bob = 0.09f * MathF.Abs(wave);
            legSwing = 26 * wave;
            armSwing = -18 * wave;
            club = 18 + (14 * MathF.Abs(wave));
            lean = -5;
            nod = 4 * wave;
        }
        else
        {
            float breath = 0.5f + (0.5f * wave);
            bob = 0.04f * breath;
            armSwing = 5 * wave;
            club = 40 + (12 * MathF.Max(0, MathF.Sin(t * MathF.Tau * 2)));
            nod = -3 * breath;
        }

        // The model faces +x; positive roll about z swings a hanging limb towards +x.
        Rig.LocalPosition = new Vector3(0, bob, 0);
        Rig.LocalRotation = Quat.Euler(0, 0, lean);
        if (Head is not null)
        {
            Head.LocalRotation = Quat.Euler(0, 0, nod);
        }

        SetSwing(LegFront, legSwing);
        SetSwing(LegBack, -legSwing);
        SetSwing(ArmFront, club);
        SetSwing(ArmBack, armSwing);
    }

    private static void SetSwing(Transform? limb, float degrees)
    {
        if (limb is not null)
        {
            limb.LocalRotation = Quat.Euler(0, 0, degrees);
        }
    }
}
