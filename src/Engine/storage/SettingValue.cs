namespace Hookline.Engine.Storage;

/// <summary>One stored value with its type.</summary>
public readonly record struct SettingValue(SettingKind Kind, long Integer, double Real, string? Text)
{
    /// <summary>An integer value.</summary>
    public static SettingValue Of(int value) => new(SettingKind.Integer, value, 0, null);

    /// <summary>A float value.</summary>
    public static SettingValue Of(float value) => new(SettingKind.Float, 0, value, null);

    /// <summary>A text value.</summary>
    public static SettingValue Of(string value) => new(SettingKind.Text, 0, 0, value);
}
