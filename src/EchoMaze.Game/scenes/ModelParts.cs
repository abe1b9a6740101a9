using System.Numerics;
using EchoMaze.Engine;

namespace EchoMaze.Game;

/// <summary>Small helpers for building procedural models out of shapes.</summary>
internal static class ModelParts
{
    /// <summary>Adds a shape as a child object of <paramref name="parent"/> and returns its renderer.</summary>
    public static MeshRenderer Part(
        GameObject parent, string name, MeshShape shape, Vector3 size, Vector3 offset, Color color, Quaternion? rotation = null)
    {
        var part = new GameObject(name);
        part.Transform.SetParent(parent.Transform, worldPositionStays: false);
        part.Transform.LocalPosition = offset;
        if (rotation is { } r)
        {
            part.Transform.LocalRotation = r;
        }

        var renderer = part.AddComponent<MeshRenderer>();
        renderer.Shape = shape;
        renderer.Size = size;
        renderer.Color = color;
        return renderer;
    }

    /// <summary>Adds a shape to the object itself.</summary>
    public static MeshRenderer Shape(GameObject owner, MeshShape shape, Vector3 size, Vector3 offset, Color color)
    {
        var renderer = owner.AddComponent<MeshRenderer>();
        renderer.Shape = shape;
        renderer.Size = size;
        renderer.Offset = offset;
        renderer.Color = color;
        return renderer;
    }

    /// <summary>Marks every shape of a model that never moves once the stage is built, so it can be drawn merged.</summary>
    public static GameObject MarkStatic(GameObject model)
    {
        // A walk of its own rather than a search that lists them: every stone of a stage builds a model.
        var components = model.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is MeshRenderer { IsAlive: true } renderer)
            {
                renderer.Static = true;
            }
        }

        for (int i = 0; i < model.Transform.ChildCount; i++)
        {
            MarkStatic(model.Transform.GetChild(i).GameObject);
        }

        return model;
    }
}
