namespace Hookline.Autoplay;

/// <summary>What the autoplayer means to do in an attempt.</summary>
public enum AttemptIntent
{
    /// <summary>Play to the finish and take the best target it can aim at.</summary>
    Win,

    /// <summary>At the first gap, drag into empty sky and let go: no hook is thrown and the runner falls.</summary>
    LoseOverGap,
}
