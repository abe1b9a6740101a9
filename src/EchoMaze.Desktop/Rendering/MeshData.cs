using System.Numerics;

namespace EchoMaze.Desktop;

/// <summary>
/// A triangle mesh on the CPU side: positions and normals per vertex, three indices per triangle. Every
/// triangle is wound so that (b − a) × (c − a) points out of the shape, along its normals.
/// </summary>
public sealed class MeshData
{
    private readonly List<Vector3> positions = [];
    private readonly List<Vector3> normals = [];
    private readonly List<Vector2> texCoords = [];
    private readonly List<ushort> indices = [];

    public IReadOnlyList<Vector3> Positions => positions;

    public IReadOnlyList<Vector3> Normals => normals;

    /// <summary>One per vertex; zero unless the shape needs them (the spark quad).</summary>
    public IReadOnlyList<Vector2> TexCoords => texCoords;

    public IReadOnlyList<ushort> Indices => indices;

    public int VertexCount => positions.Count;

    public int TriangleCount => indices.Count / 3;

    public ushort AddVertex(Vector3 position, Vector3 normal, Vector2 texCoord = default)
    {
        if (positions.Count >= ushort.MaxValue)
        {
            throw new InvalidOperationException("A mesh holds at most 65535 vertices.");
        }

        positions.Add(position);
        normals.Add(Vector3.Normalize(normal));
        texCoords.Add(texCoord);
        return (ushort)(positions.Count - 1);
    }

    public void AddTriangle(ushort a, ushort b, ushort c)
    {
        indices.Add(a);
        indices.Add(b);
        indices.Add(c);
    }

    /// <summary>A flat quad with corners in order around its face (outward winding), one normal for all.</summary>
    public void AddQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d)
    {
        var n = Vector3.Cross(b - a, c - a);
        ushort ia = AddVertex(a, n), ib = AddVertex(b, n), ic = AddVertex(c, n), id = AddVertex(d, n);
        AddTriangle(ia, ib, ic);
        AddTriangle(ia, ic, id);
    }

    /// <summary>A flat triangle with outward winding.</summary>
    public void AddFlatTriangle(Vector3 a, Vector3 b, Vector3 c)
    {
        var n = Vector3.Cross(b - a, c - a);
        AddTriangle(AddVertex(a, n), AddVertex(b, n), AddVertex(c, n));
    }
}
