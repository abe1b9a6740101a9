using System.Numerics;
using EchoMaze.Engine;

namespace EchoMaze.Game;

/// <summary>
/// The drawn boxes of one stone model (a wall's block and cap, a floor's column and tile, a stair's column
/// and treads) in world space, and how see-through the model is now. Sight is judged on what is drawn,
/// not on the colliders: a floor's column reaches far below its collider, and a ray cast from inside a
/// collider does not report it.
/// </summary>
internal sealed class StoneShape
{
    private readonly MeshRenderer[] renderers;
    private readonly Vector3[] mins;
    private readonly Vector3[] maxes;
    private readonly long[] versions;
    private readonly Color[] solidColors;
    private Vector3 min;
    private Vector3 max;

    public StoneShape(StoneModel model)
    {
        Model = model;
        ModelTransform = model.Transform;
        renderers = model.GameObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true).ToArray();
        mins = new Vector3[renderers.Length];
        maxes = new Vector3[renderers.Length];
        versions = new long[renderers.Length];
        solidColors = new Color[renderers.Length];
        // A plain loop: the library's fill takes a vector path that the precompiled image leaves to the JIT.
        for (int i = 0; i < versions.Length; i++)
        {
            versions[i] = long.MinValue;
        }
    }

    public StoneModel Model { get; }

    /// <summary>The model's transform when this was made: a stone that gets a new model needs a new shape.</summary>
    public Transform ModelTransform { get; }

    /// <summary>1 solid, lower for see-through.</summary>
    public float Alpha { get; private set; } = 1;

    /// <summary>The sight frame in which the stone was last found in the way.</summary>
    public long InTheWayFrame { get; set; } = -1;

    /// <summary>The alpha the stone heads for while it is in the way, set each sight frame.</summary>
    public float FadeTo { get; set; } = 1;

    /// <summary>On the fader's list of stones that are, or are turning back from, see-through.</summary>
    public bool Listed { get; set; }

    /// <summary>True when some drawn box comes within <paramref name="radius"/> of the segment from a to b.</summary>
    public bool Blocks(Vector3 a, Vector3 b, float radius)
    {
        Refresh();
        if (!SegmentMeetsBox(a, b, min - new Vector3(radius), max + new Vector3(radius)))
        {
            return false;
        }

        for (int i = 0; i < renderers.Length; i++)
        {
            if (renderers[i].Enabled && SegmentMeetsBox(a, b, mins[i] - new Vector3(radius), maxes[i] + new Vector3(radius)))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Distance from a point to the nearest drawn box (0 inside one).</summary>
    public float DistanceTo(Vector3 point)
    {
        Refresh();
        float nearest = float.MaxValue;
        for (int i = 0; i < renderers.Length; i++)
        {
            var outside = Vector3.Max(Vector3.Max(mins[i] - point, point - maxes[i]), Vector3.Zero);
            nearest = MathF.Min(nearest, outside.Length());
        }

        return nearest;
    }

    /// <summary>Keeps the colours the stone has while solid, to fade from and return to.</summary>
    public void TakeSolidColors()
    {
        for (int i = 0; i < renderers.Length; i++)
        {
            solidColors[i] = renderers[i].Color;
        }
    }

    /// <summary>Sets the see-through share; 1 gives back the exact solid colours.</summary>
    public void SetAlpha(float alpha)
    {
        Alpha = alpha;
        for (int i = 0; i < renderers.Length; i++)
        {
            var solid = solidColors[i];
            renderers[i].Color = alpha >= 1 ? solid : solid.WithAlpha(solid.A * alpha);
        }
    }

    /// <summary>Whether the segment from a to b meets the box (a segment starting inside it does).</summary>
    internal static bool SegmentMeetsBox(Vector3 a, Vector3 b, Vector3 boxMin, Vector3 boxMax)
    {
        float enter = 0, leave = 1;
        return Slab(a.X, b.X - a.X, boxMin.X, boxMax.X, ref enter, ref leave)
            && Slab(a.Y, b.Y - a.Y, boxMin.Y, boxMax.Y, ref enter, ref leave)
            && Slab(a.Z, b.Z - a.Z, boxMin.Z, boxMax.Z, ref enter, ref leave);
    }

    private static bool Slab(float from, float along, float low, float high, ref float enter, ref float leave)
    {
        if (MathF.Abs(along) < 1e-7f)
        {
            return from >= low && from <= high;
        }

        float t0 = (low - from) / along, t1 = (high - from) / along;
        if (t0 > t1)
        {
            (t0, t1) = (t1, t0);
        }

        enter = MathF.Max(enter, t0);
        leave = MathF.Min(leave, t1);
        return enter <= leave;
    }

    /// <summary>Works the world boxes out again for shapes that moved or were resized (the dressing fits them once).</summary>
    private void Refresh()
    {
        bool changed = false;
        for (int i = 0; i < renderers.Length; i++)
        {
            long version = renderers[i].GeometryVersion;
            if (version != versions[i])
            {
                versions[i] = version;
                (mins[i], maxes[i]) = WorldBox(renderers[i].WorldMatrix);
                changed = true;
            }
        }

        if (!changed)
        {
            return;
        }

        min = new Vector3(float.MaxValue);
        max = new Vector3(float.MinValue);
        for (int i = 0; i < renderers.Length; i++)
        {
            min = Vector3.Min(min, mins[i]);
            max = Vector3.Max(max, maxes[i]);
        }
    }

    /// <summary>The axis-aligned box round the unit box [−0.5, 0.5]³ taken into the world by the matrix.</summary>
    private static (Vector3 Min, Vector3 Max) WorldBox(in Matrix4x4 m)
    {
        var half = 0.5f * new Vector3(
            MathF.Abs(m.M11) + MathF.Abs(m.M21) + MathF.Abs(m.M31),
            MathF.Abs(m.M12) + MathF.Abs(m.M22) + MathF.Abs(m.M32),
            MathF.Abs(m.M13) + MathF.Abs(m.M23) + MathF.Abs(m.M33));
        var centre = m.Translation;
        return (centre - half, centre + half);
    }
}
