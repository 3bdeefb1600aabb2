namespace Hookline.Engine.Raylib;

/// <summary>
/// Told by <see cref="SceneRenderer"/> as each stage of a view has been handed to the driver, for
/// measuring where a frame's drawing goes. The renderer's batch is already flushed when it is called;
/// a probe that wants the GPU's own time waits for the driver to finish there.
/// </summary>
public interface IRenderPassProbe
{
    /// <summary>Called once before the first stage of a view.</summary>
    void ViewStarted();

    /// <summary><paramref name="pass"/> is submitted; <paramref name="triangles"/> is how many triangles it sent.</summary>
    void PassEnded(RenderPass pass, int triangles);
}
