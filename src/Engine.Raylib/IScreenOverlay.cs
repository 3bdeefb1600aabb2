using Hookline.Engine.Core;

namespace Hookline.Engine.Raylib;

/// <summary>Something drawn in screen space over the 3D view each frame, such as the UI canvas.</summary>
public interface IScreenOverlay
{
    /// <summary>Draws over the finished 3D view; called between the window's begin and end of drawing.</summary>
    void Draw(Runtime runtime, int screenWidth, int screenHeight);
}
