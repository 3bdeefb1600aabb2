namespace Hookline.Game.Flow;

/// <summary>The animators' integer parameter and the keys of the stored progress.</summary>
public static class KEYS
{
    public const string STATE = "state";
    public const string COINS = "coins";
    public const string TEMP_COINS = "tempCoins";
    public const string MULT = "multipler";
    public const string STRING_MULT = "stringMultipler";
    public const string LEVEL = "level";
    public const string LEVEL_GUI = "levelGUI";
}
