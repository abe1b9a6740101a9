using System.Numerics;
using EchoMaze.Engine;

namespace EchoMaze.Game;

/// <summary>
/// The spider's breath and its wounds: a fan of breath shots at the player, and a leg broken off (with a
/// fan as well) each time its hit points cross a step. The spider's animation clips call both at their
/// moments; nothing in the code does.
/// </summary>
public class SpiderAttack : Component
{
    /// <summary>Degrees between neighbouring shots of the fan.</summary>
    public const float FanStep = 5f;

    /// <summary>Damage carried by each breath shot.</summary>
    public int damage = 2;

    /// <summary>Half-width of the fan, in shots on each side of the aim.</summary>
    public int attackCount = 5;

    /// <summary>The leg models that can be broken off; a leg is broken once it is deactivated.</summary>
    public List<GameObject> BreakableLegs = [];

    /// <summary>Raised after a leg has been broken off, with that leg.</summary>
    public event Action<GameObject>? LegBroken;

    /// <summary>Raised after each fan, with the aim it was fired along.</summary>
    public event Action<Vector3>? Fired;

    /// <summary>Fires the fan: one shot along the aim at the player, then one per step from −width to +width.</summary>
    public void Attack()
    {
        var o = Transform.Position;
        var p = StageController.Instance?.Player?.Transform.Position ?? o;
        var dir = p - o;
        var pool = BulletManager.Instance;
        pool?.EnemyBless(o, dir, damage);
        for (int k = -attackCount; k <= attackCount; k++)
        {
            pool?.EnemyBless(Transform.Position, TurnAboutVertical(dir, FanStep * k), damage);
        }

        Fired?.Invoke(dir);
    }

    /// <summary>Breaks off one of the legs still on, chosen at random, and fires the fan.</summary>
    public void OnBreakLeg()
    {
        EngineLog.Log("OnBreakLeg");
        var legs = RandomOrdering.Order(BreakableLegs.Where(static l => l.ActiveInHierarchy).ToList());
        if (legs.Count > 0)
        {
            legs[0].SetActive(false);
            Sound.Play(GameSound.LegBreak);
            LegBroken?.Invoke(legs[0]);
        }

        Attack();
    }

    /// <summary>Turns a direction about the vertical by a yaw in degrees; a positive yaw turns +z toward +x.</summary>
    public static Vector3 TurnAboutVertical(Vector3 dir, float degrees)
    {
        float a = degrees * MathF.PI / 180f;
        float c = MathF.Cos(a), s = MathF.Sin(a);
        return new Vector3((dir.X * c) + (dir.Z * s), dir.Y, (dir.Z * c) - (dir.X * s));
    }

    /// <summary>Damage and fan width by stage: 1 and 2 from stage 9, 2 and 4 from stage 19; nothing below stage 9.</summary>
    protected override void Start()
    {
        damage = (StageController.CurrentStageNumber + 1) / 10;
        attackCount = 2 * damage;
    }
}
