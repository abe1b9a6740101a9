namespace EchoMaze.Desktop;

/// <summary>
/// The mean time between drawn pictures over about the last second, for the on-screen frame rate: a slow
/// machine or display draws fewer pictures while the game's frames keep their fixed rate.
/// </summary>
internal sealed class PictureRate
{
    public const double SpanSeconds = 1;

    private double since = double.NaN;
    private int pictures;
    private bool spanFilled;

    /// <summary>Mean seconds per picture; 0 until a second picture is drawn.</summary>
    public float SecondsPerPicture { get; private set; }

    /// <summary>One picture drawn at <paramref name="now"/> seconds of the real clock.</summary>
    public void Picture(double now)
    {
        if (double.IsNaN(since))
        {
            since = now;
            return;
        }

        pictures++;
        double elapsed = now - since;
        bool spanDone = elapsed >= SpanSeconds;
        // Until a whole span has gone by, the mean so far is the best there is.
        if ((spanDone || !spanFilled) && elapsed > 0)
        {
            SecondsPerPicture = (float)(elapsed / pictures);
        }

        if (spanDone)
        {
            spanFilled = true;
            since = now;
            pictures = 0;
        }
    }
}
