namespace Hookline.Engine.Core;

/// <summary>
/// A per-scene service that takes part in the frame beside the components: the physics world, the
/// camera director of the renderer, and the like. Created on first use by <see cref="Scene.GetSystem{T}"/>
/// and dropped with its scene.
/// </summary>
public abstract class SceneSystem
{
    /// <summary>The scene this system serves.</summary>
    public Scene Scene { get; internal set; } = null!;

    /// <summary>Order among systems in each phase; lower runs first.</summary>
    public virtual int Order => 0;

    /// <summary>Once, when the system is created for its scene.</summary>
    protected internal virtual void OnAttached()
    {
    }

    /// <summary>Each frame right after input is read, before physics (UI pointer routing goes here).</summary>
    protected internal virtual void OnInputRead()
    {
    }

    /// <summary>Each fixed step, after the components' physics-step hooks.</summary>
    protected internal virtual void OnPhysicsStep(float step)
    {
    }

    /// <summary>Each frame after the late hooks, before drawing.</summary>
    protected internal virtual void OnBeforeDraw()
    {
    }

    /// <summary>Each frame at its end, after deferred destruction.</summary>
    protected internal virtual void OnEndOfFrame()
    {
    }

    /// <summary>When the scene is replaced by another; release what the system holds.</summary>
    protected internal virtual void OnUnloaded()
    {
    }
}
