using System.Numerics;
using EchoMaze.Engine;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace EchoMaze.Desktop;

/// <summary>
/// One uploaded mesh per shape, built once; capsules get one mesh per cap proportion (in 1/64 steps),
/// made on first use, so long and short capsules both keep round ends.
/// </summary>
public sealed class GpuMeshes : IDisposable
{
    private const int CapSteps = 64;

    private readonly Dictionary<MeshShape, Mesh> shapes = [];
    private readonly Dictionary<int, Mesh> capsules = [];

    public GpuMeshes()
    {
        foreach (var shape in Enum.GetValues<MeshShape>())
        {
            if (shape != MeshShape.Capsule)
            {
                shapes[shape] = Upload(ShapeMeshBuilder.Build(shape));
            }
        }
    }

    public Mesh Get(in DrawItem item)
    {
        if (item.Shape != MeshShape.Capsule)
        {
            return shapes[item.Shape];
        }

        int key = Math.Clamp((int)MathF.Round(item.CapHeight * CapSteps), 1, CapSteps / 2);
        if (!capsules.TryGetValue(key, out var mesh))
        {
            mesh = Upload(ShapeMeshBuilder.Capsule((float)key / CapSteps));
            capsules[key] = mesh;
        }

        return mesh;
    }

    public void Dispose()
    {
        foreach (var mesh in shapes.Values.Concat(capsules.Values))
        {
            Rl.UnloadMesh(mesh);
        }

        shapes.Clear();
        capsules.Clear();
    }

    private static Mesh Upload(MeshData data)
    {
        var mesh = new Mesh(data.VertexCount, data.TriangleCount);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocIndices();
        var positions = mesh.VerticesAs<Vector3>();
        var normals = mesh.NormalsAs<Vector3>();
        var indices = mesh.IndicesAs<ushort>();
        for (int i = 0; i < data.VertexCount; i++)
        {
            positions[i] = data.Positions[i];
            normals[i] = data.Normals[i];
        }

        for (int i = 0; i < data.Indices.Count; i++)
        {
            indices[i] = data.Indices[i];
        }

        Rl.UploadMesh(ref mesh, false);
        return mesh;
    }
}
