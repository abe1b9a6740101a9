using System.Numerics;
using EchoMaze.Engine;

namespace EchoMaze.Desktop;

/// <summary>
/// What one frame draws, read from the engine: every enabled mesh renderer on an active object, the
/// solid ones first, then the see-through ones from far to near so they blend over what is behind them.
/// </summary>
public sealed class DrawList
{
    private readonly List<DrawItem> opaque = [];
    private readonly List<(float Distance, int Index)> keys = [];
    private List<DrawItem> transparent = [];
    private List<DrawItem> sorted = [];

    public IReadOnlyList<DrawItem> Opaque => opaque;

    /// <summary>Far to near from the camera the list was gathered for.</summary>
    public IReadOnlyList<DrawItem> Transparent => transparent;

    public void Gather(GameEngine engine, Vector3 cameraPosition)
    {
        opaque.Clear();
        transparent.Clear();
        foreach (var r in engine.FindAll<MeshRenderer>())
        {
            if (!r.Enabled || r.Size.X == 0 || r.Size.Y == 0 || r.Size.Z == 0)
            {
                continue;
            }

            var item = new DrawItem(r.Shape, r.WorldMatrix, r.Color, Math.Clamp(r.Emission, 0, 1), CapHeightOf(r));
            (r.Transparent ? transparent : opaque).Add(item);
        }

        // Far first; equal distances keep creation order, so overlapping glass does not flicker.
        keys.Clear();
        for (int i = 0; i < transparent.Count; i++)
        {
            keys.Add((Vector3.DistanceSquared(transparent[i].Position, cameraPosition), i));
        }

        keys.Sort(static (a, b) => a.Distance != b.Distance ? b.Distance.CompareTo(a.Distance) : a.Index.CompareTo(b.Index));
        sorted.Clear();
        foreach (var (_, index) in keys)
        {
            sorted.Add(transparent[index]);
        }

        (transparent, sorted) = (sorted, transparent);
    }

    /// <summary>Height of a capsule's caps in its unit box that makes them round once sized and scaled.</summary>
    public static float CapHeightOf(MeshRenderer renderer)
    {
        if (renderer.Shape != MeshShape.Capsule)
        {
            return 0.5f;
        }

        var size = Vector3.Abs(renderer.Size * renderer.Transform.LossyScale);
        float width = MathF.Min(size.X, size.Z);
        return size.Y <= 0 ? 0.5f : Math.Clamp(width / (2 * size.Y), 0.02f, 0.5f);
    }
}
