using System.Collections;
using System.Numerics;
using EchoMaze.Engine;

namespace EchoMaze.Game;

/// <summary>
/// A switch of the side view: while anything touches its 2D trigger, the linked wall shrinks away and
/// vanishes and an explanation is shown; once the switch has been free for more than four frames the
/// wall grows back. A change that has begun runs to its end before the opposite one can take hold.
/// </summary>
public class WallDesolveButton : Component
{
    public GameObject? Wall;

    /// <summary>Shown while the wall is gone; may be absent.</summary>
    public MeshRenderer? ExplanationText;

    private Vector3 initialWallScale;
    private bool fadeInAnimating;
    private bool fadeOutAnimating;
    private int stayPlayerFrameCount = 100;

    public Vector3 InitialWallScale => initialWallScale;

    public bool FadeInAnimating => fadeInAnimating;

    public bool FadeOutAnimating => fadeOutAnimating;

    public int StayPlayerFrameCount => stayPlayerFrameCount;

    protected override void Start()
    {
        if (Wall is not null)
        {
            initialWallScale = Wall.Transform.LocalScale;
        }
    }

    protected override void Update()
    {
        if (stayPlayerFrameCount > 4)
        {
            if (!fadeInAnimating)
            {
                StartSequence(FadeIn());
            }
        }
        else if (!fadeOutAnimating)
        {
            StartSequence(FadeOut());
        }

        stayPlayerFrameCount++;
    }

    protected override void OnTriggerEnter2D(Collider2D other) => stayPlayerFrameCount = 0;

    protected override void OnTriggerStay2D(Collider2D other) => stayPlayerFrameCount = 0;

    private IEnumerator FadeOut()
    {
        fadeOutAnimating = true;
        if (Wall is null)
        {
            fadeOutAnimating = false;
            yield break;
        }

        for (int i = 0; i < 100; i++)
        {
            if (fadeInAnimating)
            {
                fadeOutAnimating = false;
                yield break;
            }

            if (Wall.Transform.LocalScale.X < 0.1f)
            {
                break;
            }

            Wall.Transform.LocalScale *= 0.9f;
            yield return null;
        }

        Wall.Transform.LocalScale = Vector3.Zero;
        Wall.SetActive(false);
        fadeOutAnimating = false;
        if (ExplanationText is not null)
        {
            ExplanationText.Enabled = true;
        }
    }

    private IEnumerator FadeIn()
    {
        fadeInAnimating = true;
        if (Wall is null)
        {
            fadeInAnimating = false;
            yield break;
        }

        Wall.SetActive(true);
        for (int i = 0; i < 100; i++)
        {
            if (fadeOutAnimating)
            {
                fadeInAnimating = false;
                yield break;
            }

            if (Wall.Transform.LocalScale.X > 0.95f * initialWallScale.X)
            {
                break;
            }

            Wall.Transform.LocalScale += 0.1f * initialWallScale;
            yield return null;
        }

        Wall.Transform.LocalScale = initialWallScale;
        fadeInAnimating = false;
        if (ExplanationText is not null)
        {
            ExplanationText.Enabled = false;
        }
    }
}
