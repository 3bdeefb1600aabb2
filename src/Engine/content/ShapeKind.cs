namespace Hookline.Engine.Content;

/// <summary>How a value of some type is written in a content file.</summary>
internal enum ShapeKind
{
    Unsupported,
    Bool,
    Number,
    Text,
    Enum,
    Vec2,
    Vec3,
    Vec4,
    Rotation,
    Colour,
    ObjectRef,
    TransformRef,
    ComponentRef,
    TemplateRef,
    AssetRef,
    List,
    Array,
    Data,
}
