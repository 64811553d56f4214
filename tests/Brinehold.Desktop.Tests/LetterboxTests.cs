using System.Numerics;

namespace Brinehold.Desktop.Tests;

public class LetterboxTests
{
    [Theory]
    [InlineData(540, 960, 0, 0, 540, 960)]     // exact portrait aspect: no bars
    [InlineData(1920, 1080, 656, 0, 608, 1080)] // landscape window: bars left and right
    [InlineData(540, 1200, 0, 120, 540, 960)]   // taller window: bars top and bottom
    [InlineData(1, 1, 0, 0, 1, 1)]
    public void FitsTheReferenceAspectCentred(int w, int h, int x, int y, int aw, int ah)
    {
        Assert.Equal(new Letterbox(x, y, aw, ah), Letterbox.Fit(w, h));
    }

    [Fact]
    public void WindowPointsBecomeScreenPointsWithYFromTheBottom()
    {
        var area = Letterbox.Fit(540, 1200); // 120-pixel bars top and bottom
        Assert.Equal(new Vector2(10, 960), area.ToScreen(new Vector2(10, 120)));
        Assert.Equal(new Vector2(10, 0), area.ToScreen(new Vector2(10, 1080)));
    }
}
