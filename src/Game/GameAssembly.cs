using System.Reflection;

namespace Hookline.Game;

/// <summary>The game's assembly, so that content files can name the game's component types.</summary>
public static class GameAssembly
{
    /// <summary>The assembly holding the game's components.</summary>
    public static Assembly Assembly => typeof(GameAssembly).Assembly;
}
