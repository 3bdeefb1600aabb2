using Hookline.Engine.Animation;
using Hookline.Engine.Cameras;
using Hookline.Engine.Core;
using Hookline.Engine.Ui;
using Hookline.Game.Flow;
using Hookline.Game.Input;
using Hookline.Game.Level;

namespace Hookline.Game.Camera;

/// <summary>
/// Drives the level progress bar: the player's z between where it stood on the first frame and the
/// end of the stored level. Its show animation starts with the attempt; the finish removes the bar.
/// A bar placed from a template without a player to track takes the first active object tagged
/// "Player" there is on its first frame.
/// </summary>
public sealed class SliderProgress : Component
{
    private const string PlayerTag = "Player";

    [SceneField]
    public UiSlider? _slider;

    [SceneField]
    public Transform? _playerPos;

    /// <summary>The bar's show animation, enabled when the attempt starts.</summary>
    [SceneField]
    public Animator? _animator;

    /// <summary>Where the bar is full for a stored level, or null where the scene's maximum stays.</summary>
    private readonly Action showSliderHandler;
    private readonly Action sliderOffHandler;

    public SliderProgress()
    {
        showSliderHandler = ShowSlider;
        sliderOffHandler = SliderOff;
    }

    public static float? EndFor(int storedLevel) => storedLevel switch
    {
        >= 1 and <= 4 => 199f,
        5 => 254f,
        6 => 280f,
        7 => 321f,
        8 => 366f,
        9 => 421f,
        10 => 448f,
        _ => null,
    };

    public void ShowSlider()
    {
        if (_animator is not null)
        {
            _animator.Enabled = true;
        }
    }

    public void SliderOff() => Object.SetActive(false);

    protected override void OnEnabled()
    {
        MainCanvas.StartGameplay += showSliderHandler;
        Target.FinishCollision += sliderOffHandler;
    }

    protected override void OnDisabled() => Unsubscribe();

    protected override void OnDestroyed() => Unsubscribe();

    protected override void OnFirstFrame() => SetRange();

    protected override void OnFrame() => TrackPlayer();

    private void SetRange()
    {
        _playerPos ??= FindPlayer();
        if (_slider is null || _playerPos is null)
        {
            return;
        }

        _slider.MinValue = _playerPos.Position.Z;
        if (EndFor(Runtime.Settings.GetInt(KEYS.LEVEL)) is float end)
        {
            _slider.MaxValue = end;
        }
    }

    private void TrackPlayer()
    {
        if (_slider is not null && _playerPos is not null)
        {
            _slider.Value = _playerPos.Position.Z;
        }
    }

    private Transform? FindPlayer() => TaggedObjects.FirstActive(Scene, PlayerTag)?.Transform;

    private void Unsubscribe()
    {
        MainCanvas.StartGameplay -= showSliderHandler;
        Target.FinishCollision -= sliderOffHandler;
    }
}
