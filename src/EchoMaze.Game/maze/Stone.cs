using System.Numerics;
using EchoMaze.Engine;

namespace EchoMaze.Game;

/// <summary>
/// One square tile of the maze world. Stones are finished in order of their step count, each taking its
/// height from the stone it is reached from, so floors climb and fall one level per stair along a corridor.
/// Sealed: a store into the builder's <c>Stone[,]</c> then needs no check of the element's type, which in
/// the precompiled game is a helper the runtime compiles in the first stage build.
/// </summary>
public sealed class Stone : Component
{
    public Template? WallPrefab;
    public Template? FlatFloorPrefab;
    public Template? UpStairPrefab;
    public Template? DownStairPrefab;

    private Stone? forwardStone;
    private Stone? backStone;
    private Stone? leftStone;
    private Stone? rightStone;
    private Transform? modelTransform;
    private StoneType type;
    private readonly List<Stone?> neighborStones = [];
    private bool modelsHeld;

    public enum StoneType
    {
        Wall = 0,
        FlatFloor = 1,
        UpStair = 2,
        DownStair = 3,
    }

    public Stone? ForwardStone
    {
        get => forwardStone;
        set => forwardStone = value;
    }

    public Stone? BackStone
    {
        get => backStone;
        set => backStone = value;
    }

    public Stone? LeftStone
    {
        get => leftStone;
        set => leftStone = value;
    }

    public Stone? RightStone
    {
        get => rightStone;
        set => rightStone = value;
    }

    public int X { get; set; }

    public int Z { get; set; }

    public int Step { get; set; }

    /// <summary>The model now shown; null until the type is first set.</summary>
    public Transform? ModelTransform => modelTransform;

    public StoneType Type
    {
        get => type;
        set
        {
            type = value;
            if (modelsHeld)
            {
                return;
            }

            if (modelTransform is not null)
            {
                Destroy(modelTransform.GameObject);
            }

            var model = MakeModel();
            model.Transform.Position = Transform.Position;
            model.Transform.SetParent(Transform, worldPositionStays: true);
            modelTransform = model.Transform;
        }
    }

    /// <summary>
    /// While the maze builder decides the stones' types, a new type only counts; <see cref="ShowModel"/>
    /// makes the model once it is final, so a floor that becomes a stair is never built and thrown away.
    /// </summary>
    internal void HoldModel() => modelsHeld = true;

    /// <summary>
    /// Makes the held model of the stone's final type, at the stone's own place with no turn of its own:
    /// just where it would have been made before the stone was raised and turned.
    /// </summary>
    internal void ShowModel()
    {
        modelsHeld = false;
        if (modelTransform is not null)
        {
            Destroy(modelTransform.GameObject);
        }

        var model = MakeModel();
        model.Transform.SetParent(Transform, worldPositionStays: false);
        modelTransform = model.Transform;
    }

    private GameObject MakeModel()
    {
        var template = type switch
        {
            StoneType.DownStair => DownStairPrefab,
            StoneType.UpStair => UpStairPrefab,
            StoneType.FlatFloor => FlatFloorPrefab,
            _ => WallPrefab,
        };
        return Instantiate(template ?? throw new InvalidOperationException($"Stone {X},{Z} has no model for {type}."));
    }

    public void Initialize()
    {
        var position = Transform.Position;
        UpdateNeighborStones();
        float h;
        if (type == StoneType.Wall)
        {
            h = -1;
        }
        else
        {
            Stone? predecessor = null;
            foreach (var neighbor in neighborStones)
            {
                if (neighbor is not null && neighbor.Step < Step)
                {
                    predecessor = neighbor;
                }
            }

            h = predecessor is null ? -1 : predecessor.Transform.Position.Y;

            bool leftOpen = !IsWall(leftStone);
            bool rightOpen = !IsWall(rightStone);
            bool forwardOpen = !IsWall(forwardStone);
            bool backOpen = !IsWall(backStone);
            if (leftOpen && rightOpen && !forwardOpen && !backOpen)
            {
                ChooseStair(predecessor);
                if (predecessor is not null && predecessor.Transform.Position.X > position.X)
                {
                    Transform.Rotation = HalfTurn;
                }
            }
            else if (!leftOpen && !rightOpen && forwardOpen && backOpen)
            {
                ChooseStair(predecessor);
                bool fromGreaterZ = predecessor is not null && predecessor.Transform.Position.Z > position.Z;
                Transform.Rotation = fromGreaterZ ? QuarterTurn : BackQuarterTurn;
            }

            if (type == StoneType.DownStair)
            {
                h -= 1;
            }
            else if (type == StoneType.UpStair)
            {
                h += 1;
            }
        }

        Transform.Position = position with { Y = h };
    }

    // The three facings a corridor stone takes, worked out once rather than for every stone of every build.
    private static readonly Quaternion HalfTurn = Quat.Yaw(180);
    private static readonly Quaternion BackQuarterTurn = Quat.Yaw(-90);
    private static readonly Quaternion QuarterTurn = Quat.Yaw(90);

    private static bool IsWall(Stone? stone) => stone is not null && stone.type == StoneType.Wall;

    private void ChooseStair(Stone? predecessor)
    {
        float v = GameRandom.Value;
        if (v >= 0.6f || predecessor is null)
        {
            return;
        }

        if (predecessor.type == StoneType.FlatFloor)
        {
            Type = v < 0.3f ? StoneType.UpStair : StoneType.DownStair;
        }
        else if (predecessor.type is StoneType.UpStair or StoneType.DownStair)
        {
            Type = predecessor.type;
        }
    }

    private void UpdateNeighborStones()
    {
        neighborStones.Clear();
        neighborStones.Add(leftStone);
        neighborStones.Add(rightStone);
        neighborStones.Add(forwardStone);
        neighborStones.Add(backStone);
    }
}
