namespace Hookline.Autoplay;

/// <summary>One attempt as the autoplayer saw it end: the level shown, the win or loss and the coins.</summary>
/// <param name="Number">1 for the first attempt of the session.</param>
/// <param name="ShownLevel">The level number the HUD showed.</param>
/// <param name="Layout">The layout that was played (the stored level).</param>
/// <param name="Won">True for the win panel, false for the defeat panel.</param>
/// <param name="Frames">Frames from the scene load to the panel.</param>
/// <param name="Balance">The coin balance shown once the panel was up.</param>
public sealed record AttemptResult(int Number, int ShownLevel, int Layout, bool Won, int Frames, int Balance);
