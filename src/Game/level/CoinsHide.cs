using Hookline.Engine.Core;

namespace Hookline.Game.Level;

/// <summary>On the object that groups a level's coins: hides it, and every coin left below it, at the finish.</summary>
public sealed class CoinsHide : Component
{
    public void CoinsHidding() => Object.SetActive(false);

    protected override void OnEnabled() => Target.FinishCollision += CoinsHidding;

    protected override void OnDisabled() => Target.FinishCollision -= CoinsHidding;

    protected override void OnDestroyed() => Target.FinishCollision -= CoinsHidding;
}
