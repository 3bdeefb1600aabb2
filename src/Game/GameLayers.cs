namespace Hookline.Game;

/// <summary>The physics layers the game reads and writes, named once for every component.</summary>
public static class GameLayers
{
    /// <summary>The engine's layer that aim rays pass through.</summary>
    public const int IgnoreRay = 2;

    /// <summary>Ground the runner has already touched (and the backdrop): the aim refuses it as a target.</summary>
    public const int TouchedGround = 8;

    /// <summary>Fail walls: aimable, but the hook glances off.</summary>
    public const int FailWall = 10;
}
