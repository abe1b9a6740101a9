namespace EchoMaze.Desktop.Tests;

public class UiPainterTests
{
    [Theory]
    [InlineData(28f, 0.6f)]
    [InlineData(16f, 0.5f)]
    [InlineData(3f, 0.4f)]
    [InlineData(200f, 0.9f)]
    public void Stacked_shadow_layers_darken_smoothly_from_nothing_outside_to_the_full_strength_inside(float blur, float strength)
    {
        var layers = UiPainter.ShadowLayers(blur, strength).ToList();

        // Opacity where k + 1 layers overlap, composited the way the blender stacks them.
        float covered = 0, previous = 0, largestStep = 0;
        var reach = new List<float>();
        foreach (var (grow, alpha) in layers)
        {
            Assert.InRange(alpha, 0f, 1f);
            covered = 1 - ((1 - covered) * (1 - alpha));
            Assert.True(covered >= previous, "the shadow lightens towards its middle");
            largestStep = MathF.Max(largestStep, covered - previous);
            previous = covered;
            reach.Add(grow);
        }

        Assert.Equal(strength, covered, 4);
        Assert.Equal(blur / 2, reach[0], 4);
        Assert.True(reach.SequenceEqual(reach.OrderByDescending(r => r)), "layers are not outermost first");
        // No band stands out: no step is more than a fifth of the whole.
        Assert.True(largestStep <= strength / 5, $"a step of {largestStep} in {strength}");
    }
}
