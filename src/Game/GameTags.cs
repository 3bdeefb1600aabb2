namespace Hookline.Game;

/// <summary>The tags the game compares, exact and case-sensitive, named once for every component.</summary>
public static class GameTags
{
    /// <summary>The runner.</summary>
    public const string Player = "Player";

    /// <summary>Ground pieces.</summary>
    public const string Ground = "Ground";

    /// <summary>The hook templates.</summary>
    public const string Hook = "Hook";
}
