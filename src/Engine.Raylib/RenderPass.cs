namespace Hookline.Engine.Raylib;

/// <summary>The stages of one 3D view, in the order <see cref="SceneRenderer"/> draws them.</summary>
public enum RenderPass
{
    /// <summary>The merged static level, chunk by chunk.</summary>
    StaticChunks,

    /// <summary>Opaque solids that are not merged (figures, coins, bullets), instanced per mesh and material.</summary>
    Solids,

    /// <summary>The background gradient, behind everything by depth.</summary>
    Sky,

    /// <summary>Blob shadows on the ground.</summary>
    Shadows,

    /// <summary>See-through solids.</summary>
    SeeThrough,

    /// <summary>Lines and trails.</summary>
    Ribbons,

    /// <summary>Particles.</summary>
    Particles,
}
