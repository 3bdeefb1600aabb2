using Hookline.Engine.Core;

namespace Hookline.Engine.Effects;

/// <summary>
/// How a surface, line or particle looks: a base colour (its alpha below 1 makes it see-through),
/// an optional glow that lighting does not darken, and whether lighting applies at all. Materials are
/// shared assets: many renderers point at one, and a change shows on all of them.
/// </summary>
public sealed class Material
{
    /// <summary>A white, opaque, lit material.</summary>
    public Material()
    {
    }

    /// <summary>A material of one colour, for building scenes in code.</summary>
    public Material(Colour colour, string name = "")
    {
        Colour = colour;
        Name = name;
    }

    /// <summary>The asset name the material was loaded under (the file name without extension), or empty.</summary>
    public string Name { get; set; } = string.Empty;

    /// <summary>The base colour; alpha below 1 draws the surface blended over what lies behind.</summary>
    [SceneField]
    public Colour Colour { get; set; } = Colour.White;

    /// <summary>Light the surface gives off itself, added after lighting; black for none.</summary>
    [SceneField]
    public Colour Emissive { get; set; } = Colour.Black;

    /// <summary>Skip lighting and fog: the colour shows as it is (lasers, aim lines, glows).</summary>
    [SceneField]
    public bool Unlit { get; set; }

    /// <summary>True when the colour's alpha asks for blending.</summary>
    public bool IsTransparent => Colour.A < 0.999f;

    /// <summary>True when the emissive colour adds anything.</summary>
    public bool HasEmission => Emissive.R > 0f || Emissive.G > 0f || Emissive.B > 0f;

    /// <inheritdoc/>
    public override string ToString() => Name.Length > 0 ? Name : $"Material {Colour}";
}
