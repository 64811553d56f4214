using Brinehold.Gameplay;

namespace Brinehold.Game.Tests.Gameplay.Sea;

public class SceneryKitTests
{
    // near, far, fine length, step, growth
    [Theory]
    [InlineData(-8f, -520f, 220f, 512f / 72f, 1.15f)]
    [InlineData(-160f, 1100f, 420f, 10.5f, 1.12f)]
    [InlineData(40f, 560f, 220f, 5f, 1.15f)]
    // Growth 1: an even grid whose step does not divide the length.
    [InlineData(0f, 100f, 0f, 7f, 1f)]
    public void GradedLinesRunFromEndToEndFineNearAndWideningAway(float near, float far, float fineLength, float step, float growth)
    {
        var lines = SceneryKit.Graded(near, far, fineLength, step, growth);

        Assert.Equal(MathF.Min(near, far), lines[0]);
        Assert.Equal(MathF.Max(near, far), lines[^1]);
        var gaps = new float[lines.Length - 1];
        for (int i = 0; i < gaps.Length; i++)
        {
            gaps[i] = lines[i + 1] - lines[i];
            Assert.True(gaps[i] > step * 0.4f, $"gap {i} is a sliver: {gaps[i]}");
        }
        // Walk the gaps from the near end: the first ones are the fine step, none shrinks before the last.
        if (far < near) Array.Reverse(gaps);
        float covered = 0f;
        for (int i = 0; i < gaps.Length - 1; i++)
        {
            if (covered + step <= fineLength) Assert.Equal(step, gaps[i], 3);
            if (i > 0) Assert.True(gaps[i] >= gaps[i - 1] - 1e-3f, $"gap {i} ({gaps[i]}) is narrower than the one before ({gaps[i - 1]})");
            covered += gaps[i];
        }
    }

    [Fact]
    public void TheFineRegionKeepsTheLinesOfTheEvenGridItReplaces()
    {
        // The coast's shore: the old even grid had 72 columns from -520 to -8.
        var lines = SceneryKit.Graded(-8f, -520f, 220f, 512f / 72f, 1.15f);
        for (int k = 0; k * 512f / 72f <= 220f; k++)
            Assert.Contains(lines, x => MathF.Abs(x - (-8f - k * 512f / 72f)) < 1e-3f);
        Assert.True(lines.Length < 50, $"{lines.Length} columns");
    }
}
