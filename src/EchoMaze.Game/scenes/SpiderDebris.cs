using System.Numerics;
using EchoMaze.Engine;

namespace EchoMaze.Game;

/// <summary>
/// What falls off the spider: a broken leg, torn away outwards with a burst of sparks, and at its death the
/// body and every leg left. The pieces copy the shapes as they stand at that moment into objects of their own.
/// </summary>
internal static class SpiderDebris
{
    private static readonly Color SparkColor = Color.FromHex(0xFFB347);
    private static readonly Color DeathColor = Color.FromHex(0xC45CFF);

    public static void DropLeg(SpiderPose.LegRig leg, Vector3 bodyCentre)
    {
        var knee = leg.Knee.Position;
        var outward = knee - bodyCentre;
        outward.Y = 0;
        outward = outward.LengthSquared() > 1e-4f ? Vector3.Normalize(outward) : Vector3.UnitX;
        var piece = Piece("FallenLeg", knee, leg.Upper, leg.Lower, leg.Knee);
        var fall = piece.AddComponent<FallingPart>();
        fall.Velocity = (outward * 3.5f) + new Vector3(0, 4, 0);
        fall.SpinAxis = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, outward) + new Vector3(0, 0.01f, 0));
        fall.Spin = 300;
        fall.FloorY = leg.Foot.Y + 0.2f;
        Burst(knee, SparkColor, 28, 0.16f);
    }

    /// <summary>The spider's death: the legs left and the body's shapes fall apart in a purple burst.</summary>
    public static void Collapse(SpiderPose pose)
    {
        foreach (var leg in pose.Legs)
        {
            if (leg.Leg.ActiveSelf && !leg.Fallen)
            {
                leg.Fallen = true;
                DropLeg(leg, pose.Transform.Position);
            }
        }

        var centre = pose.Transform.Position;
        float floor = pose.GroundHeight(centre.X, centre.Z);
        int n = 0;
        foreach (var part in pose.Flashing)
        {
            var piece = Piece("FallenBody", part.Transform.Position, part.Transform);
            var fall = piece.AddComponent<FallingPart>();
            float a = n++ * 2.1f;
            fall.Velocity = new Vector3(MathF.Cos(a) * 1.5f, 2.5f, MathF.Sin(a) * 1.5f);
            fall.SpinAxis = Vector3.Normalize(new Vector3(MathF.Sin(a), 0.2f, MathF.Cos(a)));
            fall.Spin = 120;
            fall.FloorY = floor + 0.5f;
        }

        Burst(centre, DeathColor, 90, 0.3f);
    }

    /// <summary>A new object at <paramref name="at"/> holding copies of the parts' shapes where they stand.</summary>
    private static GameObject Piece(string name, Vector3 at, params Transform[] parts)
    {
        var piece = new GameObject(name);
        piece.Transform.Position = at;
        foreach (var part in parts)
        {
            if (part.GameObject.GetComponent<MeshRenderer>() is not { } source)
            {
                continue;
            }

            var copy = new GameObject(part.GameObject.Name);
            copy.Transform.SetParent(piece.Transform, worldPositionStays: false);
            copy.Transform.Position = part.Position;
            copy.Transform.Rotation = part.Rotation;
            var r = copy.AddComponent<MeshRenderer>();
            r.Shape = source.Shape;
            r.Size = source.Size;
            r.Offset = source.Offset;
            r.LocalRotation = source.LocalRotation;
            r.Color = source.Color;
            r.Emission = source.Emission;
        }

        return piece;
    }

    private static void Burst(Vector3 at, Color color, int count, float size)
    {
        var go = new GameObject("SpiderBurst");
        go.Transform.Position = at;
        var burst = go.AddComponent<ParticleEmitter>();
        burst.Loop = false;
        burst.BurstCount = count;
        burst.RateOverTime = 0;
        burst.Duration = 0.2f;
        burst.StartLifetime = 0.8f;
        burst.StartSpeed = 5f;
        burst.StartSize = size;
        burst.StartColor = color;
        burst.Gravity = new Vector3(0, -8, 0);
        burst.SpreadAngle = 180;
        burst.FadeOut = true;
        burst.Play();
        // Lies where it is and clears itself away once the sparks are gone.
        go.AddComponent<FallingPart>().FloorY = at.Y;
    }
}
