/*
 * Checks how ProgramOptions.Parse turns arguments into options, without starting the program.
 * Accepted lines are compared with a whole expected ProgramOptions by value, so a compared setting
 * that changes unasked fails as well. Mistakes must raise an ArgumentException with one exact
 * message. Warnings is asked afterwards, about options that parse but have no effect in the chosen
 * mode.
 */
namespace Hookline.Tests.Program;

public sealed class ProgramOptionsTests
{
    [Fact]
    public void Parse_ReadsEveryOption()
    {
        ProgramOptions options = ProgramOptions.Parse(
            ["--headless", "--frames", "120", "--dt", "0.02", "--scene", "sandbox/empty", "--level", "7", "--script", "a.script", "--data-dir", "/tmp/x", "--fps", "30", "--vsync", "--mute"]);

        // FixedStep has no option of its own here: giving --dt sets it, and the next test shows it
        // false without --dt.
        Assert.Equal(
            new ProgramOptions { Headless = true, Frames = 120, FrameTime = 0.02f, FixedStep = true, Scene = "sandbox/empty", Level = 7, Script = "a.script", DataDir = "/tmp/x", Fps = 30, VSync = true, Mute = true },
            options);
    }

    [Fact]
    public void Parse_ReadsTheAutoplayAndCheckOptions_AndAFrameTimeOnlyWhenGiven()
    {
        Assert.Equal(
            new ProgramOptions { Autoplay = true, Attempts = 14, Record = "win.txt", CheckLevels = true },
            ProgramOptions.Parse(["--autoplay", "--attempts", "14", "--record", "win.txt", "--check-levels"]));
        Assert.False(ProgramOptions.Parse([]).FixedStep);
        // Without --attempts the number of attempts is 1.
        Assert.Equal(1, ProgramOptions.Parse(["--autoplay"]).Attempts);
    }

    /// <summary>
    /// The order of checks shows in some cases: --headless with --screenshot is refused for the
    /// window before the missing --frames, and /tmp is refused as a folder before its ending is
    /// looked at. A following word that starts with two dashes is not taken as a value, yet -1 is.
    /// Digits beyond the int range get their own message, even 30 of them, which would not fit a
    /// long either. For --dt, 1e-30 is positive but under the minimum, and NaN must be refused
    /// although it compares false with both bounds.
    /// </summary>
    [Theory]
    [InlineData("--autoplay --script a.txt", "--autoplay and --script both drive the input: give one")]
    [InlineData("--attempts 0", "--attempts takes a whole number above 0, not '0'")]
    [InlineData("--record", "--record needs a value")]
    [InlineData("--bogus", "unknown option '--bogus'")]
    [InlineData("--frames", "--frames needs a value")]
    [InlineData("--frames 0", "--frames takes a whole number above 0, not '0'")]
    [InlineData("--frames ten", "--frames takes a whole number above 0, not 'ten'")]
    [InlineData("--dt -1", "--dt takes a number of seconds from 0.0001 to 1, not '-1'")]
    [InlineData("--dt 1e-30", "--dt takes a number of seconds from 0.0001 to 1, not '1e-30'")]
    [InlineData("--dt NaN", "--dt takes a number of seconds from 0.0001 to 1, not 'NaN'")]
    [InlineData("--dt 5", "--dt takes a number of seconds from 0.0001 to 1, not '5'")]
    [InlineData("--scene --headless", "--scene needs a value")]
    [InlineData("--level 0", "--level takes a whole number above 0, not '0'")]
    [InlineData("--headless --screenshot a.png", "--screenshot needs a window: drop --headless")]
    [InlineData("--screenshot a.png", "--screenshot needs --frames N: the frame after which to write it")]
    [InlineData("--level 99999999999", "--level 99999999999 is too large: at most 2147483647")]
    [InlineData("--frames 123456789012345678901234567890", "--frames 123456789012345678901234567890 is too large: at most 2147483647")]
    [InlineData("--screenshot /tmp --frames 5", "--screenshot '/tmp' is a folder, not a file name")]
    [InlineData("--screenshot shot.jpg --frames 5", "--screenshot writes PNG pictures: the file name must end in .png, not 'shot.jpg'")]
    public void Parse_RefusesMistakes_WithOneClearMessage(string line, string message)
    {
        var error = Assert.Throws<ArgumentException>(() => ProgramOptions.Parse(line.Split(' ')));
        // The whole text is compared, so any change of wording has to be made here too.
        Assert.Equal(message, error.Message);
    }

    [Fact]
    public void EmptyScreenshotName_IsRefused()
    {
        // An empty argument counts as given, so the message differs from the "needs a value" of a
        // missing one.
        var error = Assert.Throws<ArgumentException>(() => ProgramOptions.Parse(["--screenshot", "", "--frames", "5"]));
        Assert.Equal("--screenshot needs a file name", error.Message);
    }

    [Fact]
    public void WindowOptionsWithHeadless_AreWarnedOn()
    {
        // The order counts too: the --fps warning comes before the --vsync one.
        Assert.Equal(
            ["warning: --fps has no effect with --headless (use --dt for the frame time)", "warning: --vsync has no effect with --headless"],
            ProgramOptions.Parse(["--headless", "--fps", "30", "--vsync"]).Warnings());
        Assert.Empty(ProgramOptions.Parse(["--fps", "30", "--vsync"]).Warnings());
    }
}
