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

    [SkippableFact]
    public void The_coin_counter_shows_its_new_count_once_its_text_is_encoded_again()
    {
        using VirtualDisplay? display = VirtualDisplay.TryStart(out string whyNot);
        Skip.If(display is null, $"window test skipped: {whyNot}");

        // The game's coin counter shows "0" on the start screen; once the run has picked coins up its
        // label is encoded again into the buffer it already has, and must show the new count (the
        // box holds the counter's digits only: "0" against "3" differ in about 120 pixels).
        string before = Path.Combine(_folder, "coins-before.png");
        string after = Path.Combine(_folder, "coins-after.png");
        string script = Path.Combine(_folder, "coins.txt");
        File.WriteAllLines(script, [$"f20 screenshot {before}", "f23 press 270 480", "f25 release 270 480", $"f120 screenshot {after}", "f121 quit"]);
        using ProgramRun run = ProgramRun.Start(display!.Name, "--dt", "0.0166666667", "--script", script, "--data-dir", Path.Combine(_folder, "data-coins"));
        Assert.True(run.WaitForExit(TimeSpan.FromSeconds(60)), $"the program did not end:\n{run.Output}");
        Assert.Equal(0, run.ExitCode);

        PngImage start = PngImage.Load(before);
        PngImage later = PngImage.Load(after);
        int digitPixels = 0;
        int changed = 0;
        for (int y = start.Height * 28 / 960; y < start.Height * 64 / 960; y++)
        {
            for (int x = start.Width * 465 / 540; x < start.Width * 512 / 540; x++)
            {
                bool white = IsWhite(start[x, y]);
                digitPixels += white ? 1 : 0;
                changed += white != IsWhite(later[x, y]) ? 1 : 0;
            }
        }

        Assert.True(digitPixels > 30, $"no digits found in the coin counter ({digitPixels} white pixels)");
        Assert.True(changed > 40, $"the coin counter looks the same after the pickups ({changed} pixels changed)");
    }

    private static bool IsWhite((byte R, byte G, byte B) pixel) => pixel.R > 200 && pixel.G > 200 && pixel.B > 200;

    private PngImage Shot(VirtualDisplay display, int frames)
    {
        string shot = Path.Combine(_folder, $"title-{frames}.png");
        using ProgramRun run = ProgramRun.Start(display.Name, "--scene", "sandbox/look", "--screenshot", shot, "--frames", $"{frames}", "--dt", "0.0166667", "--data-dir", Path.Combine(_folder, $"data-{frames}"));
        Assert.True(run.WaitForExit(TimeSpan.FromSeconds(60)), $"the program did not end:\n{run.Output}");
        Assert.Equal(0, run.ExitCode);
        return PngImage.Load(shot);
    }
}
