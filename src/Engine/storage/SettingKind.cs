namespace Hookline.Engine.Storage;

/// <summary>The type a setting was stored as.</summary>
public enum SettingKind
{
    /// <summary>A 32-bit integer.</summary>
    Integer = 1,

    /// <summary>A single-precision float.</summary>
    Float = 2,

    /// <summary>A text.</summary>
    Text = 3,
}
