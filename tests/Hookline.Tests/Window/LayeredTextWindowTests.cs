using Hookline.Hookline.Tests.Support;

namespace Hookline.Hookline.Tests.Window;

/// <summary>
/// An outlined label is drawn layer by layer on its first frames and from a texture of its own once
/// it holds still; both must look the same.
/// </summary>
[Trait("Kind", "Window")]
public sealed class LayeredTextWindowTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("hookline-window-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [SkippableFact]
    public void The_outlined_level_title_shows_the_same_from_its_texture_as_drawn_layer_by_layer()
    {
        using VirtualDisplay? display = VirtualDisplay.TryStart(out string whyNot);
        Skip.If(display is null, $"window test skipped: {whyNot}");

        PngImage layered = Shot(display!, 1);
        PngImage kept = Shot(display!, 20);

        // The look sandbox's title ("Level 12", white with a dark outline) stands still at the top centre.
        int top = kept.Height * 45 / 960;
        int bottom = kept.Height * 100 / 960;
        int worst = 0;
        int outline = 0;
        for (int y = top; y < bottom; y++)
        {
            for (int x = kept.Width * 170 / 540; x < kept.Width * 370 / 540; x++)
            {
                (byte r, byte g, byte b) = kept[x, y];
                (byte r0, byte g0, byte b0) = layered[x, y];
                worst = Math.Max(worst, Math.Max(Math.Abs(r - r0), Math.Max(Math.Abs(g - g0), Math.Abs(b - b0))));
                outline += r < 80 && g < 80 && b < 110 ? 1 : 0;
            }
        }

        Assert.True(outline > 300, $"no dark outline in the title ({outline} dark pixels)");
        Assert.True(worst <= 3, $"the title drawn from its texture differs from its layers by up to {worst} levels");
    }

    private PngImage Shot(VirtualDisplay display, int frames)
    {
        string shot = Path.Combine(_folder, $"title-{frames}.png");
        using ProgramRun run = ProgramRun.Start(display.Name, "--scene", "sandbox/look", "--screenshot", shot, "--frames", $"{frames}", "--dt", "0.0166667", "--data-dir", Path.Combine(_folder, $"data-{frames}"));
        Assert.True(run.WaitForExit(TimeSpan.FromSeconds(60)), $"the program did not end:\n{run.Output}");
        Assert.Equal(0, run.ExitCode);
        return PngImage.Load(shot);
    }
}
