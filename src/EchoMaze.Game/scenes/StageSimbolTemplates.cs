using System.Numerics;
using EchoMaze.Engine;

namespace EchoMaze.Game;

/// <summary>The stage symbol of the hub's carousel: a tilted gem, with its stage number below.</summary>
internal static class StageSimbolTemplates
{
    public static readonly SurfaceMaterial Active = new(Color.FromHex(0xFF9A3C), 0.5f);
    public static readonly SurfaceMaterial Waiting = new(Color.FromHex(0x5FD3F0), 0.3f);
    public static readonly SurfaceMaterial Deactivate = new(Color.FromHex(0x6A7396, 0.45f), 0f);

    /// <summary>A cube tilted so that three of its faces catch the light and it reads as a gem.</summary>
    private static readonly Quaternion Tilted = Quat.Euler(45, 0, 35.264f);

    public static Template StageSimbol() => new("StageSimbol", () =>
    {
        var root = new GameObject("StageSimbol");
        var model = new GameObject("Model");
        model.Transform.SetParent(root.Transform, worldPositionStays: false);
        var body = model.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        var gem = model.AddComponent<MeshRenderer>();
        gem.Shape = MeshShape.Box;
        gem.Size = new Vector3(0.72f);
        gem.LocalRotation = Tilted;
        Waiting.ApplyTo(gem);

        var symbol = root.AddComponent<StageSimbol>();
        symbol.StageSimbolActive = Active;
        symbol.StageSimbolWaiting = Waiting;
        symbol.StageSimbolDeactivate = Deactivate;
        symbol.Model = model;
        root.AddComponent<StageSimbolNumber>();
        return root;
    });
}
