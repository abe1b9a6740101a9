/*
 * Checks the list of shadow outlines that UiPainter.ShadowProfile yields for a blur and a
 * strength: its two ends, its order and the size of its opacity steps.
 */
namespace EchoMaze.Desktop.Tests;

public class UiPainterTests
{
    [Theory]
    [InlineData(28f, 0.6f)]
    [InlineData(16f, 0.5f)]
    [InlineData(3f, 0.4f)]
    [InlineData(200f, 0.9f)]
    public void A_soft_shadow_darkens_smoothly_from_nothing_outside_to_the_full_strength_inside(float blur, float strength)
    {
        var profile = UiPainter.ShadowProfile(blur, strength).ToList();

        // Grow runs from plus half the blur to minus half: a blur of 28 at strength 0.6 starts at
        // (14, 0) and ends at (-14, 0.6).
        Assert.Equal((blur / 2, 0f), profile[0]);
        Assert.Equal(-blur / 2, profile[^1].Grow, 4);
        Assert.Equal(strength, profile[^1].Alpha, 4);
        Assert.True(profile.Select(p => p.Grow).SequenceEqual(profile.Select(p => p.Grow).OrderByDescending(g => g)), "outlines are not outermost first");
        var steps = profile.Zip(profile.Skip(1), (a, b) => b.Alpha - a.Alpha).ToList();
        Assert.All(steps, step => Assert.True(step >= 0, "the shadow lightens towards its middle"));
        // No band stands out: between two outlines the opacity rises by at most a fifth of the whole.
        Assert.True(steps.Max() <= strength / 5, $"a step of {steps.Max()} in {strength}");
    }
}
