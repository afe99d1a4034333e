/*
 * Pins down Helper's vector parsing, angle folding and delayed calls, including the inputs at the
 * edges. The delay tests step an SdkRig frame by frame, because the callbacks run from the game
 * loop.
 */
using System.Numerics;
using Halvo.Tech;

namespace PaintArena.Game.Tests.Services;

public class HelperTests
{
    /// <summary>
    /// Parentheses and spaces are optional, exponents are read, and a fourth number is ignored.
    /// </summary>
    [Theory]
    [InlineData("1,2,3", 1f, 2f, 3f)]
    [InlineData("(1, 2, 3)", 1f, 2f, 3f)]
    [InlineData(" -1.5 ,0, 2e1 ", -1.5f, 0f, 20f)]
    [InlineData("4,5,6,7", 4f, 5f, 6f)]
    public void StringToVector3_reads_three_numbers(string text, float x, float y, float z)
        => Assert.Equal(new Vector3(x, y, z), Helper.StringToVector3(text));

    [Fact]
    public void StringToVector3_reads_decimals_the_same_in_every_language()
    {
        var before = System.Globalization.CultureInfo.CurrentCulture;
        try
        {
            // German uses the point to group digits, so a parse that followed the current culture
            // would read 1.5 as 15.
            System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("de-DE");
            Assert.Equal(new Vector3(1.5f, 2f, 3f), Helper.StringToVector3("(1.5, 2, 3)"));
        }
        finally
        {
            System.Globalization.CultureInfo.CurrentCulture = before;
        }
    }

    /// <summary>
    /// A lone parenthesis is not stripped and spoils its number, while a missing third number fails
    /// on the index. Assert.Throws wants the exact type.
    /// </summary>
    [Theory]
    [InlineData("(1,2,3", typeof(FormatException))]
    [InlineData("1,2,3)", typeof(FormatException))]
    [InlineData("1,2", typeof(IndexOutOfRangeException))]
    [InlineData("1,two,3", typeof(FormatException))]
    public void StringToVector3_fails_on_broken_text(string text, Type error)
        => Assert.Throws(error, () => Helper.StringToVector3(text));

    /// <summary>
    /// Angles above 180 lose 360, so 270 becomes -90; 180 itself and negative angles stay as they
    /// are.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(90f, 90f)]
    [InlineData(180f, 180f)]
    [InlineData(180.5f, -179.5f)]
    [InlineData(270f, -90f)]
    [InlineData(360f, 0f)]
    [InlineData(-90f, -90f)]
    public void SignedAngle_folds_above_180(float angle, float expected)
        => Assert.Equal(expected, Helper.SignedAngle(angle));

    [Fact]
    public void ExecuteAfter_runs_on_a_later_frame_even_for_zero_seconds()
    {
        using var rig = new SdkRig();
        int calls = 0;
        Helper.ExecuteAfter(0f, () => calls++);
        Assert.Equal(0, calls);
        rig.Step();
        Assert.Equal(1, calls);
        // Five more frames would reveal a callback that repeats.
        rig.Step(5);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void ExecuteAfter_waits_scaled_game_time()
    {
        using var rig = new SdkRig();
        int calls = 0;
        Helper.ExecuteAfter(1f, () => calls++);
        PaintArena.Engine.Time.timeScale = 0.5f;
        rig.Step(110); // 0.92 s of game time
        Assert.Equal(0, calls);
        // 122 frames at half speed make about 1.02 s of game time, just past the delay.
        rig.Step(12);
        Assert.Equal(1, calls);
    }
}
