namespace Hookline.Engine.Core.Pooling;

/// <summary>
/// A component with something to make before its copy is first spawned (a collider's shape): the
/// pools call it on every copy they make ahead of play, so that the first spawn of a scene finds it
/// made instead of making it in the frame of the spawn.
/// </summary>
internal interface IPreparedForSpawn
{
    /// <summary>Makes ahead what the component would otherwise make when it first comes on.</summary>
    void PrepareForSpawn();
}
