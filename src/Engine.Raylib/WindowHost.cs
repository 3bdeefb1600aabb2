using Hookline.Engine.Core;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Hookline.Engine.Raylib;

/// <summary>
/// Runs a runtime in a native window: opens it, feeds real input and frame times, draws each frame
/// (the 3D view, then every screen overlay in order) and captures screenshots. Game time stops while
/// the window is minimised or unfocused; Escape does not close it.
/// Only construct this after deciding a display is there: opening a window without one ends the process.
/// </summary>
public sealed class WindowHost : IFrameRenderer
{
    private readonly WindowOptions _options;
    private readonly List<IScreenOverlay> _overlays = [];
    private string? _pendingScreenshot;
    private SceneRenderer? _renderer;
    private RaylibAudioSink? _audio;
    private Task<Audio.SoundBank>? _soundsRendering;

    /// <summary>Prepares a window; nothing opens until <see cref="Open"/> or <see cref="Run"/>.</summary>
    public WindowHost(WindowOptions options)
    {
        _options = options;
    }

    /// <summary>Screen-space layers drawn over the 3D view each frame, first to last (the UI canvas goes here).</summary>
    public IList<IScreenOverlay> Overlays => _overlays;

    /// <summary>The 3D renderer, once the window is open.</summary>
    public SceneRenderer? Renderer => _renderer;

    /// <summary>True while the window is open.</summary>
    public bool IsOpen => _renderer is not null;

    /// <summary>Asks for the next drawn frame to be written to a PNG file.</summary>
    public void RequestScreenshot(string path) => _pendingScreenshot = path;

    /// <summary>Opens the window and loads the renderer; <see cref="Close"/> undoes it.</summary>
    public void Open()
    {
        if (_renderer is not null)
        {
            return;
        }

        ConfigFlags flags = ConfigFlags.ResizableWindow;
        if (_options.Msaa)
        {
            flags |= ConfigFlags.Msaa4xHint;
        }

        if (_options.VSync)
        {
            flags |= ConfigFlags.VSyncHint;
        }

        // The effects are synthesised on a worker while the window opens; the device itself opens
        // once the first frame is on screen (see Run), since neither is needed to show it.
        if (_options.Sounds is { } render && _soundsRendering is null && AudioDeviceProbe.HasDevice())
        {
            _soundsRendering = Task.Run(render);
        }

        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.SetConfigFlags(flags);
        RL.InitWindow(_options.Width, _options.Height, _options.Title);
        RL.SetExitKey(KeyboardKey.Null);
        RL.SetTargetFPS(_options.TargetFps > 0 ? _options.TargetFps : 0);
        _renderer = new SceneRenderer(_options.Look);
    }

    /// <summary>Frees the renderer and closes the window.</summary>
    public void Close()
    {
        if (_renderer is null)
        {
            return;
        }

        DisposeOverlays();
        _renderer.Dispose();
        _renderer = null;
        RL.CloseWindow();
    }

    /// <summary>
    /// Opens the window and runs frames until it is closed, <paramref name="shouldStop"/> says so, or
    /// <paramref name="maxFrames"/> frames have run (0 for no limit). Sound starts from the second
    /// frame on: the first is shown without waiting for the audio device.
    /// </summary>
    public void Run(Runtime runtime, int maxFrames, Func<bool> shouldStop)
    {
        Open();
        if (_renderer is { ShaderCompiled: false })
        {
            runtime.Log.Write("the lit shader did not compile on this driver: solids are drawn with raylib's plain shader");
        }

        runtime.Renderer = this;
        runtime.InputSource ??= new RaylibInputSource();
        try
        {
            int frames = 0;
            while (!RL.WindowShouldClose() && !shouldStop() && (maxFrames <= 0 || frames < maxFrames))
            {
                if (frames == 1)
                {
                    OpenSound(runtime);
                }

                bool paused = RL.IsWindowMinimized() || !RL.IsWindowFocused();
                float delta = paused ? 0f : _options.FixedFrameTime ?? System.Math.Min(RL.GetFrameTime(), 0.1f);
                runtime.RunFrame(delta);
                frames++;
            }
        }
        finally
        {
            runtime.Renderer = null;
            CloseSound(runtime);
            Close();
        }
    }

    /// <inheritdoc/>
    public void Draw(Runtime runtime)
    {
        int width = RL.GetScreenWidth();
        int height = RL.GetScreenHeight();
        RL.BeginDrawing();
        RL.ClearBackground(new Color(214, 240, 255, 255));
        _renderer?.Draw(runtime.Scene, width, height);
        for (int i = 0; i < _overlays.Count; i++)
        {
            _overlays[i].Draw(runtime, width, height);
        }

        if (_pendingScreenshot is not null)
        {
            // Read the frame before it is presented: the back buffer is only defined until the swap.
            Rlgl.DrawRenderBatchActive();
            WriteScreenshot(_pendingScreenshot, runtime.Log);
            _pendingScreenshot = null;
        }

        // The swap and the wait for the frame-rate cap are not drawing.
        runtime.Timings.EndDraw();
        RL.EndDrawing();
    }

    // Sound comes with the window where there is a device; the game plays on the same without one.
    private void OpenSound(Runtime runtime)
    {
        if (_options.Sounds is null || _audio is not null)
        {
            return;
        }

        Func<Audio.SoundBank> render = _soundsRendering is { } rendering ? () => rendering.GetAwaiter().GetResult() : _options.Sounds;
        _audio = RaylibAudioSink.TryOpen(render, runtime.Log, out Audio.SoundBank bank);
        if (_audio is not null)
        {
            runtime.Audio.Connect(bank, _audio);
        }
    }

    private void CloseSound(Runtime runtime)
    {
        if (_audio is null)
        {
            return;
        }

        runtime.Audio.Disconnect();
        _audio.Dispose();
        _audio = null;
    }

    // Overlays hold GPU resources (fonts), which must go while the window's context still exists.
    private void DisposeOverlays()
    {
        foreach (IScreenOverlay overlay in _overlays)
        {
            (overlay as IDisposable)?.Dispose();
        }
    }

    private static void WriteScreenshot(string path, GameLog log)
    {
        string fullPath;
        try
        {
            fullPath = Path.GetFullPath(path);
            string? folder = Path.GetDirectoryName(fullPath);
            if (folder is not null)
            {
                Directory.CreateDirectory(folder);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            log.Write($"screenshot {path} could not be written: {e.Message}");
            return;
        }

        Image image = RL.LoadImageFromScreen();
        try
        {
            // The back buffer may carry alpha; a screenshot is always opaque.
            RL.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8);
            if (!RL.ExportImage(image, fullPath))
            {
                log.Write($"screenshot {path} could not be written");
            }
        }
        finally
        {
            RL.UnloadImage(image);
        }
    }
}
