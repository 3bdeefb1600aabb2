/*
 * Checks the F3 readout by brightness instead of by exact pixels. The test runs the axes scene
 * with a script that sends F3, waits for a clean exit, then loads the screenshot and has
 * Brightness measure two boxes over the same rows, one in the corner and one beside it. The first
 * must be clearly darker than the second, yet hold enough near-white pixels to be text.
 */
using Hookline.Hookline.Tests.Support;

namespace Hookline.Hookline.Tests.Window;

/// <summary>The F3 readout in a real window, on a private virtual X screen (skipped without one).</summary>
[Trait("Kind", "Window")]
public sealed class DebugOverlayWindowTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so the folder is not shared between tests, and
    /// Dispose removes it with the script, picture and program data inside.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("hookline-window-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [SkippableFact]
    public void F3_lays_a_dark_readout_with_light_text_over_the_top_left_corner()
    {
        using VirtualDisplay? display = VirtualDisplay.TryStart(out string whyNot);
        Skip.If(display is null, $"window test skipped: {whyNot}");

        string script = Path.Combine(_folder, "f3.txt");
        File.WriteAllLines(script, ["f3 key F3"]);
        string shot = Path.Combine(_folder, "f3.png");
        using ProgramRun run = ProgramRun.Start(display!.Name, "--scene", "sandbox/axes", "--script", script, "--screenshot", shot, "--frames", "30", "--data-dir", _folder);
        Assert.True(run.WaitForExit(TimeSpan.FromSeconds(60)), $"the program did not end:\n{run.Output}");
        Assert.Equal(0, run.ExitCode);

        // The same rows of sky beside the readout are the yardstick: the sky's gradient runs top to bottom.
        PngImage image = PngImage.Load(shot);
        (double panel, int lightPixels) = Brightness(image, 20, 290);
        (double sky, _) = Brightness(image, 330, 530);
        // The limit is relative: if the sky averages 200, the corner must average below 150.
        Assert.True(panel < sky * 0.75, $"the corner is not darkened: {panel:0} against the sky's {sky:0}");
        Assert.True(lightPixels > 200, $"no text in the readout ({lightPixels} light pixels)");
    }

    /// <summary>
    /// Averages (r + g + b) / 3 over rows 14 to 99 and columns fromX up to but not including toX.
    /// Both boxes share these rows, so the sky's vertical gradient affects them alike.
    /// </summary>
    private static (double Mean, int Light) Brightness(PngImage image, int fromX, int toX)
    {
        double sum = 0;
        int count = 0;
        int light = 0;
        for (int y = 14; y < 100; y++)
        {
            for (int x = fromX; x < toX; x++)
            {
                (byte r, byte g, byte b) = image[x, y];
                int value = (r + g + b) / 3;
                sum += value;
                count++;
                // Each channel has to be bright by itself: (255, 255, 100) averages 203 but is
                // yellow, and is not counted as text.
                light += value > 200 && r > 200 && g > 200 && b > 200 ? 1 : 0;
            }
        }

        return (sum / count, light);
    }
}
