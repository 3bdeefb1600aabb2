namespace Hookline.Engine.Content;

/// <summary>The transform and active keys that a copy of a template writes over the template's own.</summary>
[Flags]
internal enum PlacedKeys
{
    None = 0,
    Position = 1,
    Rotation = 2,
    Scale = 4,
    Active = 8,
}
