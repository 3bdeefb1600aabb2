using Hookline.Engine.Core;
using Hookline.Engine.Ui;

namespace Hookline.Game.Flow;

/// <summary>
/// The win panel's payout, on its first frame (when the panel is shown): the attempt's coins times the
/// stored multiplier, raised to a whole number, shown and added to the balance. The attempt's coins are
/// already in the balance, so this is paid on top.
/// </summary>
public sealed class Earning : Component
{
    public float res;

    [SceneField]
    public UiLabel? _tempCoinsAmount;

    [SceneField]
    public UiLabel? _textMultipler;

    protected override void OnFirstFrame()
    {
        var settings = Runtime.Settings;
        if (_textMultipler is not null)
        {
            _textMultipler.Text = LevelText.Multiplier(settings.GetFloat(KEYS.STRING_MULT));
        }

        int tempCoins = settings.GetInt(KEYS.TEMP_COINS);
        float multipler = settings.GetFloat(KEYS.MULT);
        res = MathF.Ceiling(multipler * (float)tempCoins);
        if (_tempCoinsAmount is not null)
        {
            _tempCoinsAmount.Text = LevelText.Payout(res);
        }

        settings.SetInt(KEYS.COINS, settings.GetInt(KEYS.COINS) + (int)res);
    }
}
