namespace Hookline.Engine.Core.Pooling;

/// <summary>What a <see cref="TreeAddress"/> points at.</summary>
internal enum TreeAddressKind
{
    Object,
    Transform,
    Component,
}
