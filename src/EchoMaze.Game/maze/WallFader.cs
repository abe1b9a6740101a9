using System.Numerics;
using EchoMaze.Engine;

namespace EchoMaze.Game;

/// <summary>
/// Keeps the player, the children and the oni near the player in sight: a wall block that stands between
/// the camera and one of them turns see-through for as long as it does, and turns solid again after. Only
/// looks: the walls' colliders stay as they are.
/// </summary>
public class WallFader : Component
{
    /// <summary>How see-through a wall in the way becomes (its colour's alpha).</summary>
    public const float FadedAlpha = 0.28f;

    /// <summary>Alpha change per second, so a wall fades instead of blinking.</summary>
    public const float FadeSpeed = 5f;

    /// <summary>Oni further than this from the player are not worth a look through walls.</summary>
    public const float OniRange = 14f;

    /// <summary>Height of a body's middle above its origin, where the camera looks for it.</summary>
    public const float BodyMiddle = 0.8f;

    private readonly Dictionary<StoneModel, Fade> fades = [];
    private readonly HashSet<StoneModel> inTheWay = [];
    private readonly List<StoneModel> settled = [];

    /// <summary>The see-through share of a wall block now: 1 solid, <see cref="FadedAlpha"/> faded.</summary>
    public float AlphaOf(StoneModel wall) => fades.TryGetValue(wall, out var fade) ? fade.Alpha : 1;

    protected override void LateUpdate()
    {
        var camera = Camera.Main;
        var controller = StageController.Instance;
        if (camera is null || !Exists(controller))
        {
            return;
        }

        inTheWay.Clear();
        var eye = camera.Transform.Position;
        var player = controller.Player;
        if (Exists(player))
        {
            LookAt(eye, player!.Transform.Position);
            foreach (var oni in GameObject.Engine.FindAll<MazeEnemy>())
            {
                if (Vector3.Distance(oni.Transform.Position, player.Transform.Position) < OniRange)
                {
                    LookAt(eye, oni.Transform.Position);
                }
            }
        }

        foreach (var child in controller.HelpObjects)
        {
            if (Exists(child) && child.GameObject.ActiveInHierarchy)
            {
                LookAt(eye, child.Transform.Position);
            }
        }

        foreach (var wall in inTheWay)
        {
            if (!fades.ContainsKey(wall))
            {
                fades[wall] = new Fade(wall);
            }
        }

        float step = FadeSpeed * Time.DeltaTime;
        settled.Clear();
        foreach (var (wall, fade) in fades)
        {
            float target = inTheWay.Contains(wall) ? FadedAlpha : 1;
            fade.Alpha = target > fade.Alpha ? MathF.Min(target, fade.Alpha + step) : MathF.Max(target, fade.Alpha - step);
            fade.Apply();
            if (fade.Alpha >= 1)
            {
                settled.Add(wall);
            }
        }

        foreach (var wall in settled)
        {
            fades.Remove(wall);
        }
    }

    private void LookAt(Vector3 eye, Vector3 feet)
    {
        var target = feet + new Vector3(0, BodyMiddle, 0);
        var toTarget = target - eye;
        float distance = toTarget.Length();
        if (distance < 0.5f)
        {
            return;
        }

        foreach (var hit in PhysicsWorld.Of(GameObject.Engine).RaycastAll(eye, toTarget, distance - 0.3f, hitTriggers: false))
        {
            if (hit.Collider.GameObject.GetComponent<StoneModel>() is { WallCollider: not null } wall)
            {
                inTheWay.Add(wall);
            }
        }
    }

    /// <summary>One wall block on its way to see-through or back, with the colours it had when solid.</summary>
    private sealed class Fade
    {
        private readonly MeshRenderer? column;
        private readonly MeshRenderer? top;
        private readonly Color columnColor;
        private readonly Color topColor;

        public Fade(StoneModel wall)
        {
            column = wall.Column;
            top = wall.Top;
            columnColor = column?.Color ?? Color.White;
            topColor = top?.Color ?? Color.White;
        }

        public float Alpha { get; set; } = 1;

        public void Apply()
        {
            if (column is not null)
            {
                column.Color = columnColor.WithAlpha(columnColor.A * Alpha);
            }

            if (top is not null)
            {
                top.Color = topColor.WithAlpha(topColor.A * Alpha);
            }
        }
    }
}
