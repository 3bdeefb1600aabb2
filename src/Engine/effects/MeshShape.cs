namespace Hookline.Engine.Effects;

/// <summary>The primitive solids a <see cref="MeshRenderer"/> draws.</summary>
public enum MeshShape
{
    /// <summary>A box of the renderer's full size.</summary>
    Box,

    /// <summary>A sphere whose diameter is the size's x.</summary>
    Sphere,

    /// <summary>An upright capsule: diameter the size's x, total height (caps included) the size's y.</summary>
    Capsule,

    /// <summary>An upright cylinder: diameter the size's x, height the size's y.</summary>
    Cylinder,
}
