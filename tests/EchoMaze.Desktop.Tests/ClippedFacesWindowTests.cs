using System.Numerics;
using EchoMaze.Engine;
using EchoMaze.Game;

namespace EchoMaze.Desktop.Tests;

/// <summary>
/// The maze drawn with the faces its stones hide in part cut down, and drawn with every face whole, in the
/// tests' one real window: the pictures must be the same but for rounding, also with walls faded.
/// </summary>
[Collection(RealWindowCollection.Name)]
public sealed class ClippedFacesWindowTests(SharedWindow shared)
{
    [DisplayFact]
    public void Stages_look_the_same_with_partly_hidden_faces_cut_as_with_every_face_drawn_whole()
    {
        Assert.True(shared.Window is not null, shared.Error);
        var report = new List<string>();
        bool ok = true;
        foreach (int stage in new[] { 1, 8, 24 })
        {
            foreach (bool faded in new[] { false, true })
            {
                var engine = StageFrames.Start(stage);

                if (faded)
                {
                    FadeSomeWalls();
                }

                using var cut = new SceneRenderer();
                using var whole = new SceneRenderer();
                whole.StaticGeometry.ClipPartlyHidden = false;
                var a = StageFrames.Render(engine, cut);
                var b = StageFrames.Render(engine, whole);

                report.Add($"stage {stage}: {Area(cut):F0} m² drawn cut against {Area(whole):F0} m² whole");
                int differ = 0, worst = 0;
                for (int i = 0; i < a.Length; i += 4)
                {
                    int d = Math.Max(Math.Abs(a[i] - b[i]), Math.Max(Math.Abs(a[i + 1] - b[i + 1]), Math.Abs(a[i + 2] - b[i + 2])));
                    worst = Math.Max(worst, d);
                    differ += d > 3 ? 1 : 0;
                }

                report.Add($"stage {stage}{(faded ? " faded" : string.Empty)}: {differ} pixels differ by more than 3, worst {worst}");
                // Where a cut edge meets a neighbour, a pixel on the edge may fall to the other face; a crack
                // would show the ground or sky through whole runs of pixels along the cut.
                ok &= differ <= 12 && Area(cut) < Area(whole) * 0.8f;
            }
        }

        Assert.True(ok, string.Join("\n", report));
    }

    /// <summary>Every fifth wall turns see-through, as the wall fader turns walls between camera and player.</summary>
    private static void FadeSomeWalls()
    {
        var stones = StageController.Instance.MazeGenerater!.StoneGrid;
        for (int x = 0; x < stones.GetLength(0); x++)
        {
            for (int z = 0; z < stones.GetLength(1); z++)
            {
                if (stones[x, z].Type == Stone.StoneType.Wall && (x + (2 * z)) % 5 == 0 && stones[x, z].ModelTransform is { } model)
                {
                    foreach (var r in model.GameObject.GetComponentsInChildren<MeshRenderer>())
                    {
                        r.Color = r.Color.WithAlpha(0.3f);
                    }
                }
            }
        }
    }

    /// <summary>Square metres of the triangles the batch draws this frame.</summary>
    private static float Area(SceneRenderer renderer) => renderer.StaticGeometry.Chunks.Sum(c => c.Ranges.Sum(r =>
        Enumerable.Range(r.First / 3, r.Count / 3).Sum(t =>
        {
            var m = c.Mesh!;
            var (p, q, s) = (m.Positions[m.Indices[3 * t]], m.Positions[m.Indices[(3 * t) + 1]], m.Positions[m.Indices[(3 * t) + 2]]);
            return Vector3.Cross(q - p, s - p).Length() / 2;
        })));
}
