using Hookline.Engine.Core;

namespace Hookline.Game.Tests.Support;

/// <summary>Tells the test the moment its object becomes active, to read the state of the scene then.</summary>
public sealed class EnableProbe : Component
{
    public event Action? Activated;

    protected override void OnEnabled() => Activated?.Invoke();
}
