/*
 * Drives the program in a window and judges it by its log and its screenshots. The first test
 * sends a drag and a key with xdotool while a script waits to take the picture and quit, then
 * matches the logged pointer coordinates. The second renders the axes scene and compares where the
 * coloured balls lie, using Centre to locate each one. In both, the log and picture are read only
 * after the program has ended.
 */
using System.Text.RegularExpressions;
using Hookline.Hookline.Tests.Support;

namespace Hookline.Hookline.Tests.Window;

/// <summary>
/// Window tests: the built program in a real window on a private virtual X screen. They are skipped,
/// with the reason, where no virtual screen (or no xdotool for real input) can be had.
/// </summary>
[Trait("Kind", "Window")]
public sealed class LookSandboxWindowTests : IDisposable
{
    /// <summary>
    /// Serves as the program's data folder too, which is where hookline.log is found after the run.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("hookline-window-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [SkippableFact]
    public void Look_sandbox_receives_a_real_mouse_drag_survives_Escape_and_writes_a_full_portrait_screenshot()
    {
        // Checked before the display is started, so a skip here leaves no server to stop.
        Skip.IfNot(XInput.IsAvailable, "window test skipped: xdotool is not installed to drive real mouse input");
        using VirtualDisplay? display = VirtualDisplay.TryStart(out string whyNot);
        Skip.If(display is null, $"window test skipped: {whyNot}");

        string shot = Path.Combine(_folder, "look.png");
        string script = Path.Combine(_folder, "look.txt");
        // The script ends the run by itself. The mouse and key input below has to reach the window
        // before the screenshot and quit entries take effect.
        File.WriteAllLines(script, [$"5 screenshot {shot}", "5.5 quit"]);
        using ProgramRun run = ProgramRun.Start(display!.Name, "--scene", "sandbox/look", "--script", script, "--data-dir", _folder);
        // Input sent before the window is visible would be lost, so its id is awaited first; the
        // drag coordinates are relative to that window.
        string? window = XInput.WaitForWindow(display.Name, "Hookline", TimeSpan.FromSeconds(30));
        Assert.True(window is not null, $"no window appeared:\n{run.Output}");
        XInput.Drag(display.Name, window!, (270, 700), (350, 580));
        XInput.Tap(display.Name, "Escape");

        Assert.True(run.WaitForExit(TimeSpan.FromSeconds(60)), $"the program did not quit:\n{run.Output}");
        Assert.Equal(0, run.ExitCode);
        // The game's lines go to the log file, not the terminal. Window pixels have y down; the
        // game's have y up from the bottom of the 960-pixel window.
        string log = File.ReadAllText(Path.Combine(_folder, "hookline.log"));
        // The press at window y 700 is logged as 960 - 700 = 260.
        Assert.Matches(new Regex(@"^pointer down 270 260$", RegexOptions.Multiline), log);
        // The release at window y 580 becomes 960 - 580 = 380, so the drag is 350 - 270 = 80
        // across and 380 - 260 = 120 upwards.
        Assert.Matches(new Regex(@"^pointer up 350 380 drag 80 120$", RegexOptions.Multiline), log);
        Assert.DoesNotContain("pointer down", run.Output, StringComparison.Ordinal);

        // Escape reached the game and the window stayed open for the screenshot after it.
        Assert.Matches(new Regex(@"^key Escape$", RegexOptions.Multiline), log);

        PngImage image = PngImage.Load(shot);
        Assert.Equal((540, 960), (image.Width, image.Height));
        // DistinctColours samples every third pixel each way, 180 by 320 points in a 540 by 960
        // picture, so a flat fill would give a count of 1.
        Assert.True(DistinctColours(image) > 200, "the screenshot is nearly blank");
    }

    [SkippableFact]
    public void World_plus_x_shows_right_of_centre_and_plus_y_above_for_a_camera_looking_down_plus_z()
    {
        using VirtualDisplay? display = VirtualDisplay.TryStart(out string whyNot);
        Skip.If(display is null, $"window test skipped: {whyNot}");

        string shot = Path.Combine(_folder, "axes.png");
        using ProgramRun run = ProgramRun.Start(display!.Name, "--scene", "sandbox/axes", "--screenshot", shot, "--frames", "20", "--data-dir", _folder);
        Assert.True(run.WaitForExit(TimeSpan.FromSeconds(60)), $"the program did not end:\n{run.Output}");
        Assert.Equal(0, run.ExitCode);

        PngImage image = PngImage.Load(shot);
        (double redX, double redY) = Centre(image, static (r, g, b) => r > 200 && g < 40 && b < 40);
        (double blueX, _) = Centre(image, static (r, g, b) => b > 200 && r < 40 && g < 40);
        (double greenX, double greenY) = Centre(image, static (r, g, b) => g > 200 && r < 40 && b < 40);
        // At a width of 540 the middle is 270: red must lie beyond 320, blue before 220, and green
        // between 260 and 280.
        double middle = image.Width / 2.0;
        Assert.True(redX > middle + 50, $"+x ball at x {redX:0}, not right of centre {middle}");
        Assert.True(blueX < middle - 50, $"-x ball at x {blueX:0}, not left of centre {middle}");
        Assert.InRange(greenX, middle - 10, middle + 10);
        // Image rows count downwards, so the higher ball has the smaller y.
        Assert.True(greenY < redY - 50, $"+y ball at y {greenY:0} is not above the +x ball at {redY:0}");
    }

    private static int DistinctColours(PngImage image)
    {
        var seen = new HashSet<int>();
        for (int y = 0; y < image.Height; y += 3)
        {
            for (int x = 0; x < image.Width; x += 3)
            {
                (byte r, byte g, byte b) = image[x, y];
                // Packs the three bytes into one integer that is unique to the colour: (1, 2, 3)
                // becomes 0x010203.
                seen.Add((r << 16) | (g << 8) | b);
            }
        }

        return seen.Count;
    }

    /// <summary>
    /// Returns the mean position of the matching pixels over the whole image. Anything else in the
    /// scene that passes the colour test would pull the result away from the ball, which is why the
    /// callers' thresholds are strict.
    /// </summary>
    private static (double X, double Y) Centre(PngImage image, Func<byte, byte, byte, bool> match)
    {
        double sumX = 0, sumY = 0;
        int count = 0;
        for (int y = 0; y < image.Height; y++)
        {
            for (int x = 0; x < image.Width; x++)
            {
                (byte r, byte g, byte b) = image[x, y];
                if (match(r, g, b))
                {
                    sumX += x;
                    sumY += y;
                    count++;
                }
            }
        }

        // Rejects a few stray pixels as a ball, and also keeps the division below from running
        // with a count of zero.
        Assert.True(count > 100, "a coloured ball is missing from the screenshot");
        return (sumX / count, sumY / count);
    }
}
