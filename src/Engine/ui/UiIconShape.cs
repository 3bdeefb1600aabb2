namespace Hookline.Engine.Ui;

/// <summary>The simple pictures a <see cref="UiIcon"/> draws from shapes, with no image files.</summary>
public enum UiIconShape
{
    /// <summary>A gold coin with a rim and a stamped bar.</summary>
    Coin,

    /// <summary>A five-pointed star.</summary>
    Star,

    /// <summary>A right-pointing triangle.</summary>
    Play,

    /// <summary>A tick.</summary>
    Check,

    /// <summary>A diagonal cross.</summary>
    Cross,

    /// <summary>A circular arrow.</summary>
    Restart,

    /// <summary>A round face with a frown.</summary>
    SadFace,

    /// <summary>Light rays around a centre, for a glow behind a reward.</summary>
    Rays,

    /// <summary>A filled circle.</summary>
    Dot,
}
