namespace Hookline.Engine.Core;

/// <summary>Draws the current scene at step 7 of the frame; only the window backend has one.</summary>
public interface IFrameRenderer
{
    /// <summary>Draws one frame of the runtime's current scene.</summary>
    void Draw(Runtime runtime);
}
