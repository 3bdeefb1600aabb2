using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Hookline.Engine.Raylib.Ui;

/// <summary>
/// One face rasterised at a ladder of pixel sizes, each step √2 above the last. Text is drawn from the
/// smallest rasterisation at least as large as it appears on screen, so a glyph is never shrunk by more
/// than √2 nor blurred by blending mip levels: labels stay crisp from a small window to a large one.
/// Sizes load on first use (the measuring size at once) and stay loaded, so a steady frame loads nothing.
/// </summary>
internal sealed class FontLadder : IDisposable
{
    /// <summary>The rasterised pixel sizes, smallest first.</summary>
    public static readonly int[] Sizes = [17, 24, 34, 48, 68, 96, 136];

    /// <summary>The size the layout measures with; any step would do, the middle one rounds least.</summary>
    public const int MeasuringSize = 68;

    private readonly string _path;
    private readonly Font?[] _fonts = new Font?[Sizes.Length];
    private readonly bool[] _tried = new bool[Sizes.Length];

    private FontLadder(string path)
    {
        _path = path;
    }

    /// <summary>The rasterisation layout measures with.</summary>
    public Font Measuring { get; private set; }

    /// <summary>Loads the face at the measuring size; null when the file is missing or unreadable.</summary>
    public static FontLadder? TryLoad(string path)
    {
        if (!File.Exists(path))
        {
            return null;
        }

        var ladder = new FontLadder(path);
        int index = Array.IndexOf(Sizes, MeasuringSize);
        Font? measuring = ladder.Load(index);
        if (measuring is null)
        {
            return null;
        }

        ladder.Measuring = measuring.Value;
        return ladder;
    }

    /// <summary>The rasterisation to draw text with that spans <paramref name="pixelSize"/> pixels on screen.</summary>
    public Font For(float pixelSize)
    {
        int index = Sizes.Length - 1;
        for (int i = 0; i < Sizes.Length; i++)
        {
            if (Sizes[i] >= pixelSize)
            {
                index = i;
                break;
            }
        }

        // A size that fails to load (the measuring size did not) is tried once, then the measuring one stands in.
        return _fonts[index] ?? (_tried[index] ? null : Load(index)) ?? Measuring;
    }

    /// <inheritdoc/>
    public void Dispose()
    {
        for (int i = 0; i < _fonts.Length; i++)
        {
            if (_fonts[i] is Font font)
            {
                RL.UnloadFont(font);
                _fonts[i] = null;
            }
        }
    }

    private Font? Load(int index)
    {
        _tried[index] = true;
        Font font = RL.LoadFontEx(_path, Sizes[index], null!, 0);
        if (!RL.IsFontValid(font) || font.Texture.Id == 0)
        {
            return null;
        }

        RL.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        _fonts[index] = font;
        return font;
    }
}
