using System.Numerics;
using EchoMaze.Engine;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace EchoMaze.Desktop;

/// <summary>The uploaded meshes, one per <see cref="MeshKey"/>, each made on first use.</summary>
public sealed class GpuMeshes : IDisposable
{
    private readonly Dictionary<MeshKey, Mesh> meshes = [];

    /// <summary>
    /// Uploads the meshes every stage draws with (each curved shape at each detail, plain boxes and
    /// ramps, sparks), so that the first frame of a stage does not build them while it draws.
    /// </summary>
    public void Warm()
    {
        foreach (var detail in Enum.GetValues<MeshDetail>())
        {
            if (detail == MeshDetail.Middle)
            {
                Get(MeshKey.Of(MeshShape.Sphere, detail, 0));
                continue;
            }

            foreach (var shape in (ReadOnlySpan<MeshShape>)[MeshShape.Sphere, MeshShape.Cylinder, MeshShape.Cone, MeshShape.Disc])
            {
                Get(MeshKey.Of(shape, detail, 0));
            }

            Get(MeshKey.AnyCapsule(detail));
        }

        Get(MeshKey.Of(MeshShape.Box, MeshDetail.High, 0, Vector3.One));
        Get(MeshKey.Of(MeshShape.Wedge, MeshDetail.High, 0));
        Get(MeshKey.SparkTriangle);
        Get(MeshKey.SparkDome);
    }

    public Mesh Get(MeshKey key)
    {
        if (!meshes.TryGetValue(key, out var mesh))
        {
            mesh = Upload(key.Build(), colours: null);
            meshes[key] = mesh;
        }

        return mesh;
    }

    public void Dispose()
    {
        foreach (var mesh in meshes.Values)
        {
            Rl.UnloadMesh(mesh);
        }

        meshes.Clear();
    }

    /// <summary>
    /// Uploads a mesh to the GPU; with <paramref name="colours"/> (one per vertex) it carries its own
    /// colours, the merged stage geometry, otherwise each draw colours it.
    /// </summary>
    public static Mesh Upload(MeshData data, IReadOnlyList<Raylib_cs.Color>? colours)
    {
        var mesh = new Mesh(data.VertexCount, data.TriangleCount);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocIndices();
        var positions = mesh.VerticesAs<Vector3>();
        var normals = mesh.NormalsAs<Vector3>();
        var uvs = mesh.TexCoordsAs<Vector2>();
        var indices = mesh.IndicesAs<ushort>();
        for (int i = 0; i < data.VertexCount; i++)
        {
            positions[i] = data.Positions[i];
            normals[i] = data.Normals[i];
            uvs[i] = data.TexCoords[i];
        }

        for (int i = 0; i < data.Indices.Count; i++)
        {
            indices[i] = data.Indices[i];
        }

        if (colours is not null)
        {
            mesh.AllocColors();
            var target = mesh.ColorsAs<Raylib_cs.Color>();
            for (int i = 0; i < colours.Count; i++)
            {
                target[i] = colours[i];
            }
        }

        Rl.UploadMesh(ref mesh, false);
        return mesh;
    }
}
