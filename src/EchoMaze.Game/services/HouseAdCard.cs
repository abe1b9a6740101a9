using EchoMaze.Engine;

namespace EchoMaze.Game;

/// <summary>
/// A full-screen tip card: it closes itself after <see cref="Seconds"/> of real time (a paused game does
/// not hold it up) or when clicked, and then reports its closing once.
/// </summary>
public sealed class HouseAdCard : Component
{
    private float shownFor;
    private bool closed;

    public float Seconds { get; set; } = HouseAds.CardSeconds;

    /// <summary>Called once when the card closes.</summary>
    internal Action? Closed { get; set; }

    public bool IsClosed => closed;

    public void Close()
    {
        if (closed)
        {
            return;
        }

        closed = true;
        Destroy(GameObject);
        var report = Closed;
        Closed = null;
        report?.Invoke();
    }

    protected override void Update()
    {
        shownFor += Time.UnscaledDeltaTime;
        if (shownFor >= Seconds)
        {
            Close();
        }
    }
}
