using Hookline.Engine.Core;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Hookline.Engine.Raylib;

/// <summary>
/// Runs a runtime in a native window: opens it, feeds real input and frame times, draws each frame
/// and captures screenshots. Game time stops while the window is minimised or unfocused.
/// Only construct this after deciding a display is there: opening a window without one ends the process.
/// </summary>
public sealed class WindowHost : IFrameRenderer
{
    /// <summary>The sky colour behind everything.</summary>
    public static readonly Color Sky = new(142, 202, 240, 255);

    private readonly WindowOptions _options;
    private string? _pendingScreenshot;

    /// <summary>Prepares a window; nothing opens until <see cref="Run"/>.</summary>
    public WindowHost(WindowOptions options)
    {
        _options = options;
    }

    /// <summary>Drawn in screen space over the 3D view each frame, in this order (the UI canvas, for one).</summary>
    public List<IScreenOverlay> Overlays { get; } = [];

    /// <summary>Asks for the next drawn frame to be written to a PNG file.</summary>
    public void RequestScreenshot(string path) => _pendingScreenshot = path;

    /// <summary>
    /// Opens the window and runs frames until it is closed, <paramref name="shouldStop"/> says so, or
    /// <paramref name="maxFrames"/> frames have run (0 for no limit).
    /// </summary>
    public void Run(Runtime runtime, int maxFrames, Func<bool> shouldStop)
    {
        ConfigFlags flags = ConfigFlags.ResizableWindow;
        if (_options.Msaa)
        {
            flags |= ConfigFlags.Msaa4xHint;
        }

        if (_options.VSync)
        {
            flags |= ConfigFlags.VSyncHint;
        }

        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.SetConfigFlags(flags);
        RL.InitWindow(_options.Width, _options.Height, _options.Title);
        RL.SetExitKey(KeyboardKey.Null);
        if (_options.TargetFps > 0)
        {
            RL.SetTargetFPS(_options.TargetFps);
        }

        runtime.Renderer = this;
        runtime.InputSource ??= new RaylibInputSource();
        try
        {
            int frames = 0;
            while (!RL.WindowShouldClose() && !shouldStop() && (maxFrames <= 0 || frames < maxFrames))
            {
                bool paused = RL.IsWindowMinimized() || !RL.IsWindowFocused();
                float delta = paused ? 0f : System.Math.Min(RL.GetFrameTime(), 0.1f);
                runtime.RunFrame(delta);
                frames++;
            }
        }
        finally
        {
            runtime.Renderer = null;
            DisposeOverlays();
            RL.CloseWindow();
        }
    }

    /// <inheritdoc/>
    public void Draw(Runtime runtime)
    {
        RL.BeginDrawing();
        RL.ClearBackground(Sky);
        DrawOverlays(runtime);
        RL.EndDrawing();
        if (_pendingScreenshot is not null)
        {
            WriteScreenshot(_pendingScreenshot);
            _pendingScreenshot = null;
        }
    }

    private void DrawOverlays(Runtime runtime)
    {
        int width = RL.GetScreenWidth();
        int height = RL.GetScreenHeight();
        foreach (IScreenOverlay overlay in Overlays)
        {
            overlay.Draw(runtime, width, height);
        }
    }

    // Overlays hold GPU resources (fonts), which must go while the window's context still exists.
    private void DisposeOverlays()
    {
        foreach (IScreenOverlay overlay in Overlays)
        {
            (overlay as IDisposable)?.Dispose();
        }
    }

    private static void WriteScreenshot(string path)
    {
        string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (folder is not null)
        {
            Directory.CreateDirectory(folder);
        }

        Image image = RL.LoadImageFromScreen();
        try
        {
            // The back buffer may carry alpha; a screenshot is always opaque.
            RL.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8);
            RL.ExportImage(image, Path.GetFullPath(path));
        }
        finally
        {
            RL.UnloadImage(image);
        }
    }
}
