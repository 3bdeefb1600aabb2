using Hookline.Engine.Core;

namespace Hookline.Game.Level;

/// <summary>On the object that groups a level's coins: hides it, and every coin left below it, at the finish.</summary>
public sealed class CoinsHide : Component
{
    private readonly Action coinsHiddingHandler;

    public CoinsHide()
    {
        coinsHiddingHandler = CoinsHidding;
    }

    public void CoinsHidding() => Object.SetActive(false);

    protected override void OnEnabled() => Target.FinishCollision += coinsHiddingHandler;

    protected override void OnDisabled() => Target.FinishCollision -= coinsHiddingHandler;

    protected override void OnDestroyed() => Target.FinishCollision -= coinsHiddingHandler;
}
