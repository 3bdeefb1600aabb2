namespace Hookline.Engine.Analytics;

/// <summary>The status a progression event reports for a level.</summary>
public enum LevelProgress
{
    /// <summary>The level was started.</summary>
    Started = 1,

    /// <summary>The level was won.</summary>
    Completed = 2,

    /// <summary>The level was lost or abandoned.</summary>
    Failed = 3,
}
