using Hookline.Engine.Core;

namespace Hookline.Engine.Tests.Animation;

/// <summary>A stand-in UI element whose opacity an animator can drive.</summary>
public sealed class FadingPanel : Component, IAlphaTarget
{
    /// <inheritdoc/>
    public float Alpha { get; set; } = 1f;
}
