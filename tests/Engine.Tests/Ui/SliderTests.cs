/*
 * Checks that a UiSlider keeps its value within its bounds when the value or a bound changes, and
 * turns the value into a fill rectangle.
 */
using Hookline.Engine.Ui;

namespace Hookline.Engine.Tests.Ui;

public sealed class SliderTests
{
    /// <summary>
    /// A finite value outside the bounds goes to the nearer one. Positive infinity gives 0 like
    /// NaN, and does not stop at 199 as a large number would.
    /// </summary>
    [Theory]
    [InlineData(0f, 199f, 120f, 120f)]
    [InlineData(0f, 199f, -5f, 0f)]
    [InlineData(0f, 199f, 500f, 199f)]
    [InlineData(20f, 199f, 3f, 20f)]
    [InlineData(0f, 199f, float.NaN, 0f)]
    [InlineData(0f, 199f, float.PositiveInfinity, 0f)]
    public void Value_IsKeptBetweenTheBounds(float min, float max, float set, float expected)
    {
        var slider = new UiSlider { MinValue = min, MaxValue = max, Value = set };

        Assert.Equal(expected, slider.Value);
    }

    [Fact]
    public void MovingABound_ClampsTheValueAgain_AndKeepsMinimumBelowMaximum()
    {
        var slider = new UiSlider { MaxValue = 199f, Value = 150f };

        slider.MaxValue = 100f;
        Assert.Equal(100f, slider.Value);

        // The bound set last wins: a minimum of 120 lifts the maximum from 100 to 120, and the
        // later maximum of 50 pulls the minimum down.
        slider.MinValue = 120f;
        Assert.Equal(120f, slider.Value);
        Assert.Equal(120f, slider.MaxValue);

        slider.MaxValue = 50f;
        Assert.Equal(50f, slider.MinValue);
        Assert.Equal(50f, slider.Value);
        // The range is now zero, so the share must be 0 and not the NaN of 0 / 0.
        Assert.Equal(0f, slider.Normalized);
    }

    [Fact]
    public void Fill_IsTheValuesShareOfTheTrackInsideThePadding()
    {
        UiSlider slider = null!;
        using UiWorld world = UiWorld.Start(new Vec2(540f, 960f), (scene, root) =>
            slider = UiWorld.Add<UiSlider>(scene, root, "Progress", s =>
            {
                s.Place(new Vec2(0.5f, 0f), new Vec2(0.5f, 0f), new Vec2(520f, 40f), Vec2.Zero);
                s.Padding = 10f;
                s.MinValue = 40f;
                s.MaxValue = 199f;
            }));

        slider.Value = 40f + (159f * 0.25f);
        Assert.Equal(0.25f, slider.Normalized, 1e-5f);
        Assert.Equal(new Vec2(10f), slider.FillRect.Position);
        // Padding leaves 500 by 20 of the 520 by 40 track, and a quarter of 500 is 125.
        Assert.Equal(125f, slider.FillRect.Size.X, 1e-3f);
        Assert.Equal(20f, slider.FillRect.Size.Y, 1e-3f);

        slider.Value = 1000f;
        Assert.Equal(500f, slider.FillRect.Size.X, 1e-3f);
    }
}
