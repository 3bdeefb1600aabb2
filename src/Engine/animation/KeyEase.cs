namespace Hookline.Engine.Animation;

/// <summary>How a clip moves between two keys.</summary>
public enum KeyEase
{
    /// <summary>At a steady rate from key to key.</summary>
    Linear,

    /// <summary>Slowing into and out of every key (poses that settle, such as breathing).</summary>
    Ease,

    /// <summary>A smooth curve through all keys, without stops at the keys (cycles such as running).</summary>
    Spline,
}
