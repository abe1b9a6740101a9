using System.Collections;
using EchoMaze.Engine;

namespace EchoMaze.Game;

/// <summary>
/// Wraps the store's in-app review flow: asks for a review ticket and, if one is granted, launches the
/// review dialog with it. Found or created on demand through <see cref="Instance"/>, and kept across
/// scene loads. Failures end the flow silently; the game learns nothing of what the player chose.
/// </summary>
public class ReviewController : Component
{
    /// <summary>Makes the store's review manager; the desktop's is an in-game dialog. Per engine, so tests script it.</summary>
    public static Func<IReviewManager> CreateManager
    {
        get => Slot.Create;
        set => Slot.Create = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The one controller: the one stored, else one found in the scenes, else a new one.</summary>
    public static ReviewController? Instance
    {
        get
        {
            if (Singleton<ReviewController>.Instance is { } held)
            {
                return held;
            }

            var found = GameEngine.Current.FindFirst<ReviewController>();
            if (!Exists(found))
            {
                found = new GameObject(nameof(ReviewController)).AddComponent<ReviewController>();
            }

            Singleton<ReviewController>.Set(found);
            if (!Exists(found))
            {
                EngineLog.LogError("Not Found ReviewController.");
            }

            return found;
        }
    }

    private static ManagerSlot Slot => GameEngine.Current.GetService(static _ => new ManagerSlot());

    /// <summary>Starts the review flow on this controller.</summary>
    public void RequestReview() => StartSequence(RequestReviewAndroid());

    protected override void Awake() => KeepAcrossLoads(GameObject);

    private IEnumerator RequestReviewAndroid()
    {
        var manager = CreateManager();
        var request = manager.RequestReviewFlow();
        yield return new WaitUntil(() => request.IsDone);
        if (request.Error != ReviewOperation.NoError || request.Result is not { } info)
        {
            yield break;
        }

        var launch = manager.LaunchReviewFlow(info);
        yield return new WaitUntil(() => launch.IsDone);
    }

    private sealed class ManagerSlot
    {
        public Func<IReviewManager> Create { get; set; } = static () => new InGameReviewManager(BuildSettings.ProjectPageUrl);
    }
}
