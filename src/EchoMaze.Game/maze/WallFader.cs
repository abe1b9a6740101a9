using System.Numerics;
using EchoMaze.Engine;

namespace EchoMaze.Game;

/// <summary>
/// Keeps the player, and the children and oni in the picture near the player, in sight: every stone model
/// (wall, floor or stair, with its column) that stands between the camera and one of them, and every stone
/// the camera stands in or so near that the picture's near edge cuts it, turns see-through for as long as
/// it does, and solid again after. Only looks: colliders and everything the game rules read stay as they are.
/// </summary>
public class WallFader : Component
{
    /// <summary>How see-through a stone in the way becomes (its colour's alpha).</summary>
    public const float FadedAlpha = 0.28f;

    /// <summary>
    /// How see-through a stone becomes when the camera is in it or right at it (0: cut away): such stones
    /// fill much of the picture, and even faded they would veil all of it.
    /// </summary>
    public const float CloseAlpha = 0f;

    /// <summary>Distance from the camera over which a stone in the way goes from <see cref="CloseAlpha"/> to <see cref="FadedAlpha"/>.</summary>
    public const float CloseRange = 6f;

    /// <summary>Alpha change per second, so a stone fades instead of blinking.</summary>
    public const float FadeSpeed = 5f;

    /// <summary>Oni further than this from the player are not worth a look through stones.</summary>
    public const float OniRange = 14f;

    /// <summary>Height of a body's middle above its origin, where the camera looks for it.</summary>
    public const float BodyMiddle = 0.8f;

    /// <summary>
    /// Half the width of a sight line: a stone that hides half a body, or passes just by the line to its
    /// middle, is in the way too.
    /// </summary>
    public const float SightRadius = 0.25f;

    /// <summary>
    /// Room kept round the camera beyond the corners of its near plane, for the way it is drawn a little
    /// behind where it stands (between its last two frames).
    /// </summary>
    public const float NearSlack = 0.3f;

    /// <summary>
    /// How far short of a body a sight line ends, so the floor or stair it stands on stays solid
    /// (a stair's treads rise up to a quarter above its slope).
    /// </summary>
    private const float EndMargin = 0.3f;

    /// <summary>Where on the player the camera looks: legs, middle and head, so a wall that leaves only the cap in view fades.</summary>
    private static readonly float[] PlayerHeights = [0.55f, BodyMiddle, 1.45f];

    private readonly List<StoneShape> listed = [];
    private readonly List<StoneShape> onLine = [];
    private readonly Action<StoneShape> collect;
    private StoneSightGrid? grid;
    private long frame;
    private Vector3 eye;

    public WallFader() => collect = onLine.Add;

    /// <summary>The see-through share of a stone model now: 1 solid, <see cref="FadedAlpha"/> or less faded.</summary>
    public float AlphaOf(StoneModel stone) => grid?.Find(stone)?.Alpha ?? 1;

    protected override void LateUpdate()
    {
        var controller = StageController.Instance;
        var stones = Exists(controller) ? controller.MazeGenerater?.StoneGrid : null;
        var camera = MainCamera();
        if (camera is null || stones is null || stones.Length == 0)
        {
            return;
        }

        if (grid?.Stones != stones)
        {
            grid = new StoneSightGrid(stones);
        }

        frame++;
        if (Following(controller, camera))
        {
            eye = camera.Transform.Position;
            onLine.Clear();
            grid.InTheWay(eye, eye, NearReach(camera), collect);
            foreach (var shape in onLine)
            {
                Mark(shape, CloseAlpha);
            }

            LookFor(controller, camera);
        }

        Ease();
    }

    /// <summary>
    /// Only the follow camera needs stones out of the way: the overview from above (before the start, after a
    /// loss) shows the whole maze, and a faded row there reads as holes in it.
    /// </summary>
    private static bool Following(StageController controller, Camera camera) =>
        controller.PlayerVirtualCamera is { } follow && camera.GameObject.GetComponent<CameraBrain>()?.Live == follow;

    private void LookFor(StageController controller, Camera camera)
    {
        var player = controller.Player;
        if (!Exists(player) || !player!.GameObject.ActiveInHierarchy)
        {
            return;
        }

        var feet = player.Transform.Position;
        foreach (float height in PlayerHeights)
        {
            LookAt(feet + new Vector3(0, height, 0));
        }

        foreach (var oni in GameObject.Engine.ComponentsOf<MazeEnemy>())
        {
            if (oni.IsAlive && oni.GameObject.ActiveInHierarchy
                && Vector3.Distance(oni.Transform.Position, feet) < OniRange)
            {
                LookIfShown(camera, oni.Transform.Position);
            }
        }

        // Index walks: a foreach over these read-only lists would allocate an enumerator every frame.
        var bosses = controller.BossObjects;
        for (int i = 0; i < bosses.Count; i++)
        {
            var boss = bosses[i];
            if (Exists(boss) && boss.GameObject.ActiveInHierarchy && Vector3.Distance(boss.Transform.Position, feet) < OniRange)
            {
                LookIfShown(camera, boss.Transform.Position);
            }
        }

        var children = controller.HelpObjects;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (Exists(child) && child.GameObject.ActiveInHierarchy)
            {
                LookIfShown(camera, child.Transform.Position);
            }
        }
    }

    /// <summary>Looks for something only while it is in the picture: stones on the way to what is off screen may stay.</summary>
    private void LookIfShown(Camera camera, Vector3 feet)
    {
        var middle = feet + new Vector3(0, BodyMiddle, 0);
        var screen = camera.WorldToScreenPoint(middle);
        var size = Screen.Size;
        if (screen.Z > 0 && screen.X >= 0 && screen.Y >= 0 && screen.X <= size.X && screen.Y <= size.Y)
        {
            LookAt(middle);
        }
    }

    private void LookAt(Vector3 target)
    {
        var toTarget = target - eye;
        float distance = toTarget.Length();
        if (distance <= EndMargin)
        {
            return;
        }

        onLine.Clear();
        grid!.InTheWay(eye, eye + (toTarget * ((distance - EndMargin) / distance)), SightRadius, collect);
        if (onLine.Count == 0)
        {
            return;
        }

        // Several stones deep, each lets through its share, so all of them together veil no more than one.
        float alpha = onLine.Count == 1 ? FadedAlpha : 1 - MathF.Pow(1 - FadedAlpha, 1f / onLine.Count);
        foreach (var shape in onLine)
        {
            Mark(shape, alpha);
        }
    }

    /// <summary>Notes a stone in the way this frame, heading for <paramref name="alpha"/> or less when close to the camera.</summary>
    private void Mark(StoneShape shape, float alpha)
    {
        float closeness = Math.Clamp(shape.DistanceTo(eye) / CloseRange, 0, 1);
        float fadeTo = alpha <= CloseAlpha ? alpha : CloseAlpha + ((alpha - CloseAlpha) * closeness);
        if (shape.InTheWayFrame == frame)
        {
            shape.FadeTo = MathF.Min(shape.FadeTo, fadeTo);
            return;
        }

        shape.InTheWayFrame = frame;
        shape.FadeTo = fadeTo;
        if (!shape.Listed)
        {
            shape.TakeSolidColors();
            shape.Listed = true;
            listed.Add(shape);
        }
    }

    /// <summary>Moves every listed stone's alpha towards faded or solid; solid ones leave the list.</summary>
    private void Ease()
    {
        float step = FadeSpeed * Time.DeltaTime;
        for (int i = listed.Count - 1; i >= 0; i--)
        {
            var shape = listed[i];
            bool inTheWay = shape.InTheWayFrame == frame;
            float target = inTheWay ? shape.FadeTo : 1;
            float alpha = target < shape.Alpha ? MathF.Max(target, shape.Alpha - step) : MathF.Min(target, shape.Alpha + step);
            shape.SetAlpha(alpha);
            if (!inTheWay && alpha >= 1)
            {
                shape.Listed = false;
                listed[i] = listed[^1];
                listed.RemoveAt(listed.Count - 1);
            }
        }
    }

    /// <summary>How far from the camera a stone gets cut by the picture's near plane: out to its corners, and some room.</summary>
    private static float NearReach(Camera camera)
    {
        var size = Screen.Size;
        float aspect = size.Y > 0 ? size.X / size.Y : 16f / 9f;
        float tan = MathF.Tan(camera.FieldOfView * MathF.PI / 360f);
        return (camera.NearClip * MathF.Sqrt(1 + (tan * tan * (1 + (aspect * aspect))))) + NearSlack;
    }

    /// <summary>The camera the picture is taken from, found without allocating (this runs every frame).</summary>
    private Camera? MainCamera()
    {
        foreach (var camera in GameObject.Engine.ComponentsOf<Camera>())
        {
            if (camera is { IsAlive: true, IsMain: true, Enabled: true })
            {
                return camera;
            }
        }

        return null;
    }
}
