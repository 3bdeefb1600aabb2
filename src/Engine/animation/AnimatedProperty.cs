namespace Hookline.Engine.Animation;

/// <summary>What a clip track drives on its target object.</summary>
public enum AnimatedProperty
{
    /// <summary>The transform's local rotation (keys are Euler triples in degrees).</summary>
    Rotation,

    /// <summary>The transform's local position.</summary>
    Position,

    /// <summary>The transform's local scale.</summary>
    Scale,

    /// <summary>The opacity of the object's first <see cref="Core.IAlphaTarget"/> component.</summary>
    Alpha,
}
