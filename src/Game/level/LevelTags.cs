namespace Hookline.Game.Level;

/// <summary>The tags the level objects and enemies compare, exactly and case-sensitively.</summary>
internal static class LevelTags
{
    public const string Player = "Player";
    public const string Hook = "Hook";

    public static bool IsPlayer(Engine.Core.SceneObject obj) => string.Equals(obj.Tag, Player, StringComparison.Ordinal);
}
