/*
 * Checks that Letterbox.Fit gives the largest centred 9:16 rect: in 800 × 600 the width is 600 × 9
 * / 16 = 337.5, rounded to 338, at x = (800 − 338) / 2 = 231.
 */
using Pebble.Desktop;

namespace Pebble.Tests.Window;

public sealed class LetterboxTests
{
    [Theory]
    [InlineData(540, 960, 0, 0, 540, 960)]
    [InlineData(800, 600, 231, 0, 338, 600)]
    [InlineData(1920, 1080, 656, 0, 608, 1080)]
    [InlineData(400, 1000, 0, 144, 400, 711)]
    [InlineData(541, 960, 0, 0, 540, 960)]
    [InlineData(1, 1, 0, 0, 1, 1)]
    [InlineData(0, 0, 0, 0, 1, 1)]
    public void PlayAreaIsTheLargestCentredPortraitRectThatFits(int windowW, int windowH, int x, int y, int w, int h)
    {
        Assert.Equal((x, y, w, h), Letterbox.Fit(windowW, windowH));
    }
}
