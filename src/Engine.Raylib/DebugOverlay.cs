using Hookline.Engine.Core;
using Hookline.Engine.Input;
using Hookline.Engine.Physics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Hookline.Engine.Raylib;

/// <summary>
/// The developer readout that F3 shows and hides in the top-left corner: frames per second and the
/// frame time, that time split into logic, physics and drawing, the 3D view's draw calls, physics
/// bodies and contacts in the last step, bytes allocated in the frame and collections so far. While
/// hidden it checks one key a frame and measures nothing; shown, it allocates nothing either.
/// </summary>
public sealed class DebugOverlay : IScreenOverlay
{
    /// <summary>The key that shows and hides the readout.</summary>
    public const Key ToggleKey = Key.F3;

    private const int FontSize = 16;
    private const int LineHeight = 19;
    private const int Margin = 8;
    private const int Width = 300;

    private readonly WindowHost _host;
    private readonly OverlayText[] _lines = [new(), new(), new(), new(), new()];
    private double _smoothedInterval;

    /// <summary>A readout of <paramref name="host"/>'s frames; add it to the host's overlays last, so it lies on top.</summary>
    public DebugOverlay(WindowHost host)
    {
        _host = host;
    }

    /// <summary>True while the readout shows.</summary>
    public bool Visible { get; set; }

    /// <inheritdoc/>
    public void Draw(Runtime runtime, int screenWidth, int screenHeight)
    {
        if (runtime.Input.KeyPressed(ToggleKey))
        {
            Visible = !Visible;
            _smoothedInterval = 0;
        }

        runtime.Timings.Enabled = Visible;
        if (!Visible)
        {
            return;
        }

        Compose(runtime);
        RL.DrawRectangle(Margin, Margin, Width, (LineHeight * _lines.Length) + 8, new Color(0, 0, 0, 150));
        for (int i = 0; i < _lines.Length; i++)
        {
            _lines[i].Draw(Margin + 6, Margin + 5 + (i * LineHeight), FontSize, Color.White);
        }
    }

    private void Compose(Runtime runtime)
    {
        FrameTimings t = runtime.Timings;
        if (t.FrameIntervalMilliseconds > 0)
        {
            // Eased, so the figure can be read rather than flicker frame to frame.
            _smoothedInterval = _smoothedInterval <= 0 ? t.FrameIntervalMilliseconds : (_smoothedInterval * 0.9) + (t.FrameIntervalMilliseconds * 0.1);
        }

        double fps = _smoothedInterval > 0 ? 1000.0 / _smoothedInterval : 0;
        _lines[0].Clear();
        _lines[0].Append("fps ").Append(fps, "F0").Append("   frame ").Append(_smoothedInterval, "F1").Append(" ms");
        _lines[1].Clear();
        _lines[1].Append("logic ").Append(t.LogicMilliseconds, "F2").Append("  physics ").Append(t.PhysicsMilliseconds, "F2")
            .Append("  draw ").Append(t.DrawMilliseconds, "F2");
        _lines[2].Clear();
        _lines[2].Append("draw calls ").Append(_host.Renderer?.DrawCalls ?? 0).Append("   culled ").Append(_host.Renderer?.Culled ?? 0);
        (int bodies, int contacts) = PhysicsCounts(runtime.Scene);
        _lines[3].Clear();
        _lines[3].Append("bodies ").Append(bodies).Append("   contacts ").Append(contacts).Append("   steps ").Append(t.PhysicsSteps);
        _lines[4].Clear();
        _lines[4].Append("alloc ").Append(t.BytesAllocated).Append(" B   gc ").Append(t.CollectionCount);
    }

    private static (int Bodies, int Contacts) PhysicsCounts(Scene scene)
    {
        PhysicsWorld? world = scene.FindSystem<PhysicsWorld>();
        if (world is null)
        {
            return (0, 0);
        }

        Jitter2.World.SpanData data = world.LibraryWorld.RawData;
        // The library's fixed body at the origin anchors joints; it is not one of the scene's.
        return (System.Math.Max(0, data.RigidBodies.Length - 1), data.ActiveContacts.Length);
    }
}
