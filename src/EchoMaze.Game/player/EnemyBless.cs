using System.Numerics;
using EchoMaze.Engine;

namespace EchoMaze.Game;

/// <summary>
/// An opponent's breath shot: flies slowly and straight through walls, takes hit points from the first
/// player body model it touches and sticks to it. It lives 180 frames after each launch.
/// </summary>
public class EnemyBless : Projectile
{
    public const int maxLifeTime = 180;

    private readonly float bulletSpeed = 0.1f;

    /// <summary>Hit points taken from the body it hits; set at each launch.</summary>
    public int damage = 1;

    protected override int MaxLifeTime => maxLifeTime;

    public void Shoot(Vector3 initPos, Vector3 shootDir, int damage)
    {
        Launch(initPos, shootDir, bulletSpeed);
        this.damage = damage;
        Sound.Play(GameSound.BreathShot);
    }

    protected override void OnStart() => Activate();

    protected override void OnTriggerEnter(Collider other)
    {
        var otherObject = other.GameObject;
        if (!otherObject.CompareTag("PlayerModel") || otherObject.Transform.Parent?.GameObject.GetComponent<PlayerBase>() is not { } body)
        {
            // Walls and everything else let a breath shot through.
            return;
        }

        body.Hp -= damage;
        StickTo(otherObject.Transform);
    }
}
