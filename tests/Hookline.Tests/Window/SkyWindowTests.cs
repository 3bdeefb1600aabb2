using Hookline.Hookline.Tests.Support;

namespace Hookline.Hookline.Tests.Window;

/// <summary>The sky is laid behind the 3D view after the solids, by depth; it must still fill every uncovered pixel.</summary>
[Trait("Kind", "Window")]
public sealed class SkyWindowTests : IDisposable
{
    // What the window is cleared to: a frame that shows it anywhere lost its sky.
    private static readonly (byte, byte, byte) ClearColour = (214, 240, 255);

    private readonly string _folder = Directory.CreateTempSubdirectory("hookline-window-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [SkippableFact]
    public void Sky_fills_the_uncovered_edge_with_a_gradient_deeper_at_the_top_than_near_the_horizon()
    {
        using VirtualDisplay? display = VirtualDisplay.TryStart(out string whyNot);
        Skip.If(display is null, $"window test skipped: {whyNot}");

        string shot = Path.Combine(_folder, "sky.png");
        using ProgramRun run = ProgramRun.Start(display!.Name, "--scene", "sandbox/axes", "--screenshot", shot, "--frames", "20", "--data-dir", _folder);
        Assert.True(run.WaitForExit(TimeSpan.FromSeconds(60)), $"the program did not end:\n{run.Output}");
        Assert.Equal(0, run.ExitCode);

        PngImage image = PngImage.Load(shot);
        int x = image.Width - 3;
        (byte R, byte G, byte B) top = image[x, 2];
        (byte R, byte G, byte B) lower = image[x, image.Height / 3];
        Assert.NotEqual(ClearColour, top);
        Assert.NotEqual(ClearColour, lower);
        // The zenith is a deeper blue than the sky lower down: less red in it.
        Assert.True(top.R + 10 < lower.R, $"no gradient down the sky: top {top}, lower {lower}");
    }
}
