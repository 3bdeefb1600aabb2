using Hookline.Engine.Ui;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Hookline.Engine.Raylib.Ui;

/// <summary>
/// Labels drawn in many layers (a shadow, eight outline copies and the text itself) cost every
/// layer's glyphs in blended, textured fill each frame, which under a software rasteriser is most of
/// the UI's cost. The painter hands a label's layers here; once a label has shown the same layers
/// at the same place for two frames running they are drawn once into a texture of its own and from
/// then on shown as one quad. The layers are composed with premultiplied alpha and then turned back to
/// plain alpha, so that the quad goes over the screen with the UI's usual blending, in the same batch
/// as the shapes around it (a change of blending would cost a draw call of its own), and lays there
/// exactly as the layers one by one would, to the texture's rounding. A label that moves, fades,
/// turns or changes its text is drawn layer by layer meanwhile, so animations never re-render a
/// texture every frame. Where the shader that turns the alpha back does not compile, every label is
/// drawn layer by layer.
/// </summary>
internal sealed unsafe class LayeredText : IDisposable
{
    /// <summary>Layers a label gives at most (shadow, eight outline copies, text).</summary>
    public const int MaxLayers = 10;

    /// <summary>Labels with fewer layers are drawn as they come: one quad would save them little.</summary>
    public const int MinLayersToKeep = 3;

    private const int GlSrcAlpha = 0x0302;
    private const int GlOneMinusSrcAlpha = 0x0303;
    private const int GlOne = 1;
    private const int GlFuncAdd = 0x8006;

    // Glyphs may reach past the measured box (overhangs, the outline's own antialiasing).
    private const int MarginPixels = 3;

    // Premultiplied colour back to plain: what the screen's blending takes.
    private const string UnpremultiplySource = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord);
            finalColor = c.a > 0.0 ? vec4(c.rgb / c.a, c.a) : vec4(0.0);
        }
        """;

    // Labels are remembered in a few slots made up front, the one used longest ago taken over by a
    // label not yet in one: labels made in play (a pickup's popup) then allocate nothing, and more
    // outlined labels at once than there are slots are simply drawn layer by layer.
    private const int Slots = 16;

    private readonly Kept[] _slots = new Kept[Slots];
    private readonly Shader _unpremultiply;
    private readonly bool _canKeep;
    private readonly Layers _pending = new();
    private UiLabel? _label;
    private long _tick;

    public LayeredText()
    {
        _unpremultiply = RL.LoadShaderFromMemory(null, UnpremultiplySource);
        // A shader that fails to compile comes back as raylib's default one.
        _canKeep = _unpremultiply.Id != 0 && _unpremultiply.Id != Rlgl.GetShaderIdDefault();
        for (int i = 0; i < Slots; i++)
        {
            _slots[i] = new Kept();
        }
    }

    /// <summary>True (the default) to keep textures; false draws every layer every frame.</summary>
    public bool Keeps { get; set; } = true;

    /// <summary>Texture renders so far (each is one label's layers drawn afresh).</summary>
    public int Renders { get; private set; }

    /// <summary>
    /// Adds one layer of <paramref name="label"/>'s text, at <paramref name="position"/> in the element's
    /// units, which <paramref name="toScreen"/> takes to screen pixels. Any other shape must be
    /// preceded by a flush (adding another label's layer flushes by itself, in place).
    /// </summary>
    public void Add(UiLabel label, byte[] utf8, int textVersion, Font font, float size, float spacing, Vec2 position, Color colour, in Matrix3x2 toScreen)
    {
        if (!ReferenceEquals(label, _label) || _pending.Count == MaxLayers || !_pending.SameText(utf8, textVersion, font, size, spacing, toScreen))
        {
            FlushInPlace();
            _label = label;
            _pending.Start(utf8, textVersion, font, size, spacing, toScreen, label.TextSize);
        }

        _pending.Add(position, colour);
    }

    /// <summary>
    /// Draws the layers gathered so far, from the kept texture where it is current. Call it with no
    /// element transform on rlgl's stack; each layer drawn on its own goes through its element's
    /// transform, pushed here.
    /// </summary>
    public void Flush() => Flush(transformInPlace: false);

    /// <summary>
    /// Draws the layers gathered so far one by one through the element transform on rlgl's stack (a
    /// label's element painting more after its text): a texture is neither used nor made here.
    /// </summary>
    public void FlushInPlace() => Flush(transformInPlace: true);

    private void Flush(bool transformInPlace)
    {
        UiLabel? label = _label;
        _label = null;
        if (label is null || _pending.Count == 0)
        {
            return;
        }

        if (transformInPlace || !Keeps || !_canKeep || _pending.Count < MinLayersToKeep || !_pending.IsUpright)
        {
            _pending.DrawEach(pushTransform: !transformInPlace);
            _pending.Count = 0;
            return;
        }

        Kept kept = SlotFor(label);

        if (!kept.Shown.Matches(_pending))
        {
            if (kept.Seen.Matches(_pending))
            {
                // The same layers two frames running: worth a texture.
                Render(kept, _pending);
            }
            else
            {
                kept.Seen.CopyFrom(_pending);
                _pending.DrawEach(pushTransform: true);
                _pending.Count = 0;
                return;
            }
        }

        DrawKept(kept);
        _pending.Count = 0;
    }

    /// <summary>Forgets every kept texture (on a scene change, when the labels are gone).</summary>
    public void Forget()
    {
        foreach (Kept kept in _slots)
        {
            kept.Unload();
            kept.Label = null;
        }

        _label = null;
        _pending.Count = 0;
    }

    public void Dispose()
    {
        Forget();
        if (_canKeep)
        {
            RL.UnloadShader(_unpremultiply);
        }
    }

    private Kept SlotFor(UiLabel label)
    {
        _tick++;
        Kept oldest = _slots[0];
        foreach (Kept slot in _slots)
        {
            if (ReferenceEquals(slot.Label, label))
            {
                slot.LastUsed = _tick;
                return slot;
            }

            if (slot.LastUsed < oldest.LastUsed)
            {
                oldest = slot;
            }
        }

        oldest.Unload();
        oldest.Seen.Count = 0;
        oldest.Label = label;
        oldest.LastUsed = _tick;
        return oldest;
    }

    private void Render(Kept kept, Layers layers)
    {
        (int x, int y, int width, int height) = layers.PixelBox(MarginPixels);
        kept.Unload();
        kept.X = x;
        kept.Y = y;
        // No element transform is in place; the texture's own mode resets the view matrix, which is put back after.
        Rlgl.DrawRenderBatchActive();
        Matrix4x4 modelView = Rlgl.GetMatrixModelview();
        RenderTexture2D composed = RL.LoadRenderTexture(width, height);
        RL.BeginTextureMode(composed);
        RL.ClearBackground(new Color(0, 0, 0, 0));
        // Colour blended as usual, coverage added up: the texture ends up premultiplied.
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        RL.BeginBlendMode(BlendMode.CustomSeparate);
        layers.DrawEachInPixels(x, y);
        RL.EndBlendMode();
        RL.EndTextureMode();

        RenderTexture2D plain = RL.LoadRenderTexture(width, height);
        RL.BeginTextureMode(plain);
        RL.ClearBackground(new Color(0, 0, 0, 0));
        Rlgl.DisableColorBlend();
        RL.BeginShaderMode(_unpremultiply);
        RL.DrawTextureRec(composed.Texture, new Rectangle(0, 0, width, -height), Vector2.Zero, new Color(255, 255, 255, 255));
        RL.EndShaderMode();
        Rlgl.EnableColorBlend();
        RL.EndTextureMode();
        Rlgl.SetMatrixModelView(modelView);

        // Kept as a plain texture, read back once: a texture still attached to a render target
        // made every later frame that samples it wait on the rasteriser (about half a millisecond
        // a frame under the software rasteriser).
        Image image = RL.LoadImageFromTexture(plain.Texture);
        RL.ImageFlipVertical(&image);
        kept.Texture = RL.LoadTextureFromImage(image);
        RL.UnloadImage(image);
        RL.UnloadRenderTexture(plain);
        RL.UnloadRenderTexture(composed);
        kept.Shown.CopyFrom(layers);
        Renders++;
    }

    // The kept texture in screen pixels, one texel a pixel, in the batch with everything else.
    private static void DrawKept(Kept kept) => RL.DrawTexture(kept.Texture, kept.X, kept.Y, new Color(255, 255, 255, 255));

    private sealed class Kept
    {
        /// <summary>The label the slot remembers; null while free.</summary>
        public UiLabel? Label { get; set; }

        public long LastUsed { get; set; }

        public Texture2D Texture { get; set; }

        public int X { get; set; }

        public int Y { get; set; }

        /// <summary>What the texture holds.</summary>
        public Layers Shown { get; } = new();

        /// <summary>What the label showed last when it was drawn layer by layer.</summary>
        public Layers Seen { get; } = new();

        public void Unload()
        {
            if (Texture.Id != 0)
            {
                RL.UnloadTexture(Texture);
                Texture = default;
            }

            Shown.Count = 0;
        }
    }

    /// <summary>One label's layers as drawn this frame: the text, its font and size, where each copy lands and in which colour.</summary>
    private sealed class Layers
    {
        private readonly Vec2[] _positions = new Vec2[MaxLayers];
        private readonly Color[] _colours = new Color[MaxLayers];
        private byte[]? _utf8;
        private int _textVersion;
        private Font _font;
        private float _size;
        private float _spacing;
        private Matrix3x2 _toScreen;
        private Vec2 _box;

        public int Count { get; set; }

        /// <summary>Drawn without turning or stretching, so that texels can meet pixels one to one.</summary>
        public bool IsUpright =>
            MathF.Abs(_toScreen.M12) < 1e-6f && MathF.Abs(_toScreen.M21) < 1e-6f && _toScreen.M11 > 0f
            && MathF.Abs(_toScreen.M11 - _toScreen.M22) < 1e-6f * _toScreen.M11;

        public void Start(byte[] utf8, int textVersion, Font font, float size, float spacing, in Matrix3x2 toScreen, Vec2 box)
        {
            _utf8 = utf8;
            _textVersion = textVersion;
            _font = font;
            _size = size;
            _spacing = spacing;
            _toScreen = toScreen;
            _box = box;
            Count = 0;
        }

        // A label's buffer is rewritten in place when its text changes, so the version tells texts apart.
        public bool SameText(byte[] utf8, int textVersion, Font font, float size, float spacing, in Matrix3x2 toScreen) =>
            ReferenceEquals(utf8, _utf8) && textVersion == _textVersion && font.Texture.Id == _font.Texture.Id && size == _size && spacing == _spacing && toScreen == _toScreen;

        public void Add(Vec2 position, Color colour)
        {
            _positions[Count] = position;
            _colours[Count] = colour;
            Count++;
        }

        public bool Matches(Layers other)
        {
            if (Count != other.Count || !SameText(other._utf8!, other._textVersion, other._font, other._size, other._spacing, other._toScreen))
            {
                return false;
            }

            for (int i = 0; i < Count; i++)
            {
                Color a = _colours[i];
                Color b = other._colours[i];
                if (_positions[i] != other._positions[i] || a.R != b.R || a.G != b.G || a.B != b.B || a.A != b.A)
                {
                    return false;
                }
            }

            return true;
        }

        public void CopyFrom(Layers other)
        {
            Start(other._utf8!, other._textVersion, other._font, other._size, other._spacing, other._toScreen, other._box);
            for (int i = 0; i < other.Count; i++)
            {
                Add(other._positions[i], other._colours[i]);
            }
        }

        /// <summary>The whole pixels every layer's box (and a margin) falls in: left, top, width, height.</summary>
        public (int X, int Y, int Width, int Height) PixelBox(int margin)
        {
            var min = new Vec2(float.MaxValue);
            var max = new Vec2(float.MinValue);
            for (int i = 0; i < Count; i++)
            {
                Vec2 from = Vec2.Transform(_positions[i], _toScreen);
                Vec2 to = Vec2.Transform(_positions[i] + _box, _toScreen);
                min = Vec2.Min(min, Vec2.Min(from, to));
                max = Vec2.Max(max, Vec2.Max(from, to));
            }

            int x = (int)MathF.Floor(min.X) - margin;
            int y = (int)MathF.Floor(min.Y) - margin;
            return (x, y, System.Math.Max(1, (int)MathF.Ceiling(max.X) + margin - x), System.Math.Max(1, (int)MathF.Ceiling(max.Y) + margin - y));
        }

        /// <summary>Each layer where it stands, through the element's transform: pushed here, or already in place.</summary>
        public void DrawEach(bool pushTransform)
        {
            if (pushTransform)
            {
                ElementTransform.Push(_toScreen);
            }

            fixed (byte* text = _utf8)
            {
                for (int i = 0; i < Count; i++)
                {
                    RL.DrawTextEx(_font, (sbyte*)text, _positions[i], _size, _spacing, _colours[i]);
                }
            }

            if (pushTransform)
            {
                Rlgl.PopMatrix();
            }
        }

        /// <summary>Each layer in screen pixels less (<paramref name="x"/>, <paramref name="y"/>): where it lands in the kept texture.</summary>
        public void DrawEachInPixels(int x, int y)
        {
            float scale = _toScreen.M11;
            var origin = new Vec2(x, y);
            fixed (byte* text = _utf8)
            {
                for (int i = 0; i < Count; i++)
                {
                    Vec2 at = Vec2.Transform(_positions[i], _toScreen) - origin;
                    RL.DrawTextEx(_font, (sbyte*)text, at, _size * scale, _spacing * scale, _colours[i]);
                }
            }
        }
    }
}
