using Hookline.Engine.Core;
using Hookline.Engine.Ui;
using Hookline.Game.Rope;

namespace Hookline.Game.Input;

/// <summary>Sits on a tutorial prompt: a press on it, or a thrown hook, closes it and brings back normal speed.</summary>
public sealed class TutorUIOff : Component, IUiPointerListener
{
    private readonly Action tutorOffHandler;

    public TutorUIOff()
    {
        tutorOffHandler = TutorOff;
    }

    public void TutorOff()
    {
        GameClock.TimeScale = 1f;
        Scene!.Destroy(Object);
    }

    public void PointerDown(in UiPointerEvent pointer) => TutorOff();

    public void PointerUp(in UiPointerEvent pointer)
    {
    }

    protected override void OnEnabled() => Aim2.HasHook += tutorOffHandler;

    protected override void OnDisabled() => Aim2.HasHook -= tutorOffHandler;

    protected override void OnDestroyed() => Aim2.HasHook -= tutorOffHandler;
}
