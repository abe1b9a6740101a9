using System.Numerics;
using EchoMaze.Engine;
using static EchoMaze.Game.ModelParts;

namespace EchoMaze.Game;

/// <summary>
/// The two projectiles: a glowing bullet with a short spark trail, and the spider's purple breath shot.
/// Each is a plain trigger sphere with no rigid body, which the physics layer keeps as a cheap shape that
/// looks itself up in the world's tree every step; they move by setting their position.
/// </summary>
internal static class ProjectileTemplates
{
    public const float BulletRadius = 0.16f;
    public const float BlessRadius = 0.3f;

    /// <summary>Size and speed of the trail's sparks at fire level 0 before the bullet's set-up scales them.</summary>
    public const float TrailSize = 0.16f;
    public const float TrailSpeed = 0.35f;

    private static readonly Color BulletCore = Color.FromHex(0xFFF7C2);
    private static readonly Color BulletGlow = Color.FromHex(0xFFC23D, 0.4f);
    private static readonly Color Spark = Color.FromHex(0xFFB02E, 0.9f);
    private static readonly Color BlessCore = Color.FromHex(0xC04DFF);
    private static readonly Color BlessGlow = Color.FromHex(0x9B3BFF, 0.32f);
    private static readonly Color BlessHeart = Color.FromHex(0xFFF0FF);
    private static readonly Color BlessSpark = Color.FromHex(0xE08CFF, 0.85f);

    public static Template Bullet() => new("Bullet", () =>
    {
        var go = new GameObject("Bullet");
        var trigger = go.AddComponent<SphereCollider>();
        trigger.IsTrigger = true;
        trigger.Radius = BulletRadius;
        Glow(Shape(go, MeshShape.Sphere, new Vector3(0.26f), Vector3.Zero, BulletCore), 1f);
        Glow(Shape(go, MeshShape.Sphere, new Vector3(0.52f), Vector3.Zero, BulletGlow), 1f);

        var trail = go.AddComponent<ParticleEmitter>();
        trail.PlayOnAwake = true;
        trail.Loop = true;
        trail.Duration = 1f;
        trail.RateOverTime = 45;
        trail.MaxParticles = 16;
        trail.StartLifetime = 0.28f;
        trail.StartSize = TrailSize;
        trail.StartSpeed = TrailSpeed;
        trail.SpreadAngle = 180;
        trail.EndSizeFactor = 0.25f;
        trail.StartColor = Spark;
        trail.FadeOut = true;

        var bullet = go.AddComponent<Bullet>();
        bullet.Collider = trigger;
        bullet.ParticleSystems.Add(trail);
        return go;
    });

    public static Template EnemyBless() => new("EnemyBless", () =>
    {
        var go = new GameObject("EnemyBless");
        var trigger = go.AddComponent<SphereCollider>();
        trigger.IsTrigger = true;
        trigger.Radius = BlessRadius;
        // A white-hot heart in a violet shell and a wide haze: it reads against floors, walls and sky
        // alike, and the haze shows the shot's full reach, a little beyond what it hits.
        Glow(Shape(go, MeshShape.Sphere, new Vector3(0.24f), Vector3.Zero, BlessHeart), 1f);
        Glow(Shape(go, MeshShape.Sphere, new Vector3(0.46f), Vector3.Zero, BlessCore), 0.85f);
        Glow(Shape(go, MeshShape.Sphere, new Vector3(0.8f), Vector3.Zero, BlessGlow), 0.7f);

        var trail = go.AddComponent<ParticleEmitter>();
        trail.PlayOnAwake = true;
        trail.Loop = true;
        trail.Duration = 1f;
        trail.RateOverTime = 24;
        trail.MaxParticles = 8;
        trail.StartLifetime = 0.3f;
        trail.StartSize = 0.26f;
        trail.StartSpeed = 0.2f;
        trail.SpreadAngle = 180;
        trail.EndSizeFactor = 0.2f;
        trail.StartColor = BlessSpark;
        trail.FadeOut = true;
        go.AddComponent<EnemyBless>().Collider = trigger;
        return go;
    });

    private static void Glow(MeshRenderer renderer, float emission) => renderer.Emission = emission;
}
