using System.Numerics;
using EchoMaze.Engine;

namespace EchoMaze.Game;

/// <summary>
/// Dresses a floor once, before its first frame: each anchor gets a random lattice piece with a random
/// material (and is hidden on a coin toss), then the floor takes a random base material. Three draws per
/// anchor, in list order, then one for the floor; a pick from n entries takes index ⌊v × n⌋, the last
/// one for v = 1.
/// </summary>
public class FloorFlat : Component
{
    public List<SurfaceMaterial> FloorBaseMaterials = [];
    public List<SurfaceMaterial> KoushiMaterials = [];
    public List<GameObject> KoushiObjects = [];
    public List<Template> KoushiPrefabs = [];

    protected override void Start()
    {
        foreach (var anchor in KoushiObjects)
        {
            if (GameRandom.Value > 0.5f)
            {
                // Hidden, it still gets its piece.
                anchor.SetActive(false);
            }

            int template = MazeCreator.PickIndex(KoushiPrefabs.Count);
            GameObject? piece = null;
            if (template >= 0)
            {
                piece = Instantiate(KoushiPrefabs[template]);
                piece.Transform.SetParent(anchor.Transform, worldPositionStays: false);
                piece.Transform.LocalRotation = Quaternion.Identity;
                piece.Transform.LocalPosition = Vector3.Zero;
                piece.Transform.LocalScale = Vector3.One;
            }

            // Drawn even without a piece, so that the later draws fall as they would.
            int material = MazeCreator.PickIndex(KoushiMaterials.Count);
            if (material >= 0 && piece?.GetComponentInChildren<MeshRenderer>(includeInactive: true) is { } renderer)
            {
                KoushiMaterials[material].ApplyTo(renderer);
            }
        }

        int floorMaterial = MazeCreator.PickIndex(FloorBaseMaterials.Count);
        if (floorMaterial >= 0 && GetComponent<MeshRenderer>() is { } floor)
        {
            FloorBaseMaterials[floorMaterial].ApplyTo(floor);
        }
    }
}
