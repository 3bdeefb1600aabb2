using Hookline.Engine.Core;

namespace Hookline.Engine.Input;

/// <summary>Fills the frame's input state: the window backend from real devices, scripts from a timeline.</summary>
public interface IInputSource
{
    /// <summary>Writes this frame's input into <paramref name="state"/>, which was just cleared of
    /// per-frame events; held state carries over from the last frame.</summary>
    void Fill(InputState state, GameClock clock);
}
