using System.Numerics;
using EchoMaze.Engine;

namespace EchoMaze.Game;

/// <summary>
/// The motion shared by bullets and breath shots: straight flight by a fixed displacement per physics step,
/// and after a hit a ride on the model that was hit, gliding towards a resting spot near its axis.
/// </summary>
internal static class ProjectileFlight
{
    /// <summary>Share of the remaining way to the resting spot covered in one physics step.</summary>
    public const float GlideShare = 0.05f;

    /// <summary>Displacement per physics step along <paramref name="shootDir"/>; none for a direction too short to have a sense.</summary>
    public static Vector3 VelocityOf(Vector3 shootDir, float speed) =>
        shootDir.Length() > 0.00001f ? Vector3.Normalize(shootDir) * speed : Vector3.Zero;

    /// <summary>One physics step: fly on, or follow the hit model and glide; a projectile on a vanished model stays put.</summary>
    public static void Step(Transform self, Vector3 velocity, bool isHit, Transform? hitTransform, ref Vector3 hitDelta, Vector3 targetDelta)
    {
        if (!isHit)
        {
            self.Position += velocity;
            return;
        }

        if (hitTransform is null || !hitTransform.GameObject.IsAlive)
        {
            return;
        }

        var p = hitTransform.Position;
        var position = p + hitDelta + ((targetDelta - hitDelta) * GlideShare);
        self.Position = position;
        hitDelta = position - p;
    }

    /// <summary>
    /// The resting spot of a hit, relative to the model: near its vertical axis in x (r1), near the height of
    /// the contact but within one unit of the model's own height (r2), at the depth of the contact. Draws r1
    /// then r2 from the game's generator.
    /// </summary>
    public static Vector3 RestingSpot(Vector3 model, Vector3 projectile)
    {
        float r1 = GameRandom.Range(-0.2f, 0.2f);
        float r2 = GameRandom.Range(-0.5f, 0.5f);
        float y = Math.Clamp(projectile.Y + r2, model.Y - 1, model.Y + 1) - model.Y;
        return new Vector3(r1, y, projectile.Z - model.Z);
    }
}
