using System.Numerics;
using EchoMaze.Engine;

namespace EchoMaze.Game;

/// <summary>
/// The puff of a side-view enemy's breath: at the breath's moment of the animation it blows out a cloud
/// and blows a side-view body within reach back, away from the enemy.
/// </summary>
public class EnemyBreath : Component
{
    /// <summary>How far the breath blows.</summary>
    public const float Reach = 3.3f;

    public ParticleEmitter? Puff;

    /// <summary>The breath's moment (an animation event, which the enemy hears too).</summary>
    public void Bless()
    {
        var enemy = GetComponent<Enemy>();
        if (enemy?.PlayerTransform is not { } target)
        {
            return;
        }

        var away = target.Position - Transform.Position;
        if (Puff is not null)
        {
            Puff.Direction = Vector3.Normalize(new Vector3(away.X, away.Y, 0) + new Vector3(0, 0.01f, 0));
            Puff.Play();
        }

        Sound.Play(GameSound.BreathShot);
        if (away.Length() <= Reach && target.GameObject.GetComponent<SideViewPlayer>() is { } body)
        {
            body.BlowAway(new Vector2(MathF.Sign(away.X == 0 ? 1 : away.X) * 7f, 2.5f));
        }
    }
}
