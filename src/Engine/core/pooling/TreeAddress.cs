namespace Hookline.Engine.Core.Pooling;

/// <summary>An object, transform or component of a copied tree, by its place in depth-first order.</summary>
internal readonly record struct TreeAddress(TreeAddressKind Kind, int Index);
