using Hookline.Engine.Core;
using Hookline.Engine.Ui;

namespace Hookline.Game.Sound;

/// <summary>
/// The speaker in the HUD's corner: draws a speaker with sound waves while sound is on and with a
/// cross while it is off. A button bound to <see cref="ToggleSound"/> switches sound and stores the
/// choice, which every later scene load and launch reads back.
/// </summary>
public sealed class SpeakerButton : UiElement
{
    /// <summary>The speaker's colour.</summary>
    [SceneField]
    public Colour Colour { get; set; } = Colour.White;

    /// <summary>The cross's colour while sound is off.</summary>
    [SceneField]
    public Colour OffColour { get; set; } = new(1f, 0.42f, 0.38f);

    /// <summary>True while the player has sound switched off.</summary>
    public bool SoundOff => Runtime.Audio.Muted;

    /// <summary>Switches sound off when it is on and on when it is off, and stores the choice.</summary>
    public void ToggleSound()
    {
        bool off = !Runtime.Audio.Muted;
        Runtime.Audio.Muted = off;
        Runtime.Settings.SetInt(SoundSettings.MutedKey, off ? 1 : 0);
    }

    /// <inheritdoc/>
    public override void Paint(IUiPainter painter)
    {
        Vec2 size = RectSize;
        float side = MathF.Min(size.X, size.Y);
        Vec2 origin = (size - new Vec2(side)) * 0.5f;
        Colour main = Shade(Colour);
        painter.FillRect(At(origin, side, 0.04f, 0.34f), new Vec2(side * 0.2f, side * 0.32f), side * 0.04f, main);
        painter.FillTriangle(At(origin, side, 0.2f, 0.34f), At(origin, side, 0.48f, 0.08f), At(origin, side, 0.48f, 0.92f), main);
        painter.FillTriangle(At(origin, side, 0.2f, 0.34f), At(origin, side, 0.48f, 0.92f), At(origin, side, 0.2f, 0.66f), main);
        if (Scene is not null && SoundOff)
        {
            Colour cross = Shade(OffColour);
            painter.DrawLine(At(origin, side, 0.6f, 0.32f), At(origin, side, 0.96f, 0.68f), side * 0.12f, cross);
            painter.DrawLine(At(origin, side, 0.96f, 0.32f), At(origin, side, 0.6f, 0.68f), side * 0.12f, cross);
            return;
        }

        Vec2 mouth = At(origin, side, 0.48f, 0.5f);
        painter.FillRing(mouth, side * 0.12f, side * 0.22f, -48f, 48f, main);
        painter.FillRing(mouth, side * 0.32f, side * 0.42f, -52f, 52f, main);
    }

    /// <inheritdoc/>
    protected override void OnEnabled()
    {
        Runtime.Audio.Muted = Runtime.Settings.GetInt(SoundSettings.MutedKey) != 0;
    }

    private static Vec2 At(Vec2 origin, float side, float x, float y) => origin + new Vec2(x * side, y * side);
}
