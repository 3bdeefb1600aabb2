using Hookline.Engine.Core;

namespace Hookline.Engine.Tests.Ui;

/// <summary>A component with operations for buttons to be bound to.</summary>
public sealed class ClickTarget : Component
{
    public int Continues { get; private set; }

    public int Restarts { get; private set; }

    public void NextLevel() => Continues++;

    public void RestartLevel() => Restarts++;

    public void NeedsArgument(int amount) => Continues += amount;
}
