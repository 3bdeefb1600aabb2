using Hookline.Engine.Core;

namespace Hookline.Engine.Ui;

/// <summary>
/// Makes its UI object a button: a press and release over it is a click, which runs the operation
/// named <see cref="Operation"/> of the component <see cref="Target"/> (a parameterless public
/// operation, bound by name once and kept) and raises <see cref="Clicked"/>. A release outside the
/// button does nothing. While pressed, the object's element is drawn a little darker.
/// A missing target or operation is reported on the log once and the click does nothing else.
/// </summary>
public sealed class UiButton : Component, IUiPointerListener
{
    private const float PressedBrightness = 0.82f;

    private Action? _bound;
    private Component? _boundTarget;
    private string? _boundOperation;
    private bool _reportedBadBinding;

    /// <summary>The component whose operation a click runs.</summary>
    [SceneField]
    public Component? Target { get; set; }

    /// <summary>The name of the operation a click runs; empty runs none.</summary>
    [SceneField]
    public string Operation { get; set; } = string.Empty;

    /// <summary>True between a press on the button and its release.</summary>
    public bool IsPressed { get; private set; }

    /// <summary>Clicks so far.</summary>
    public int ClickCount { get; private set; }

    /// <summary>Raised after the bound operation of every click.</summary>
    public event Action<UiButton>? Clicked;

    /// <summary>Runs a click as if the button had been pressed and released.</summary>
    public void Click()
    {
        ClickCount++;
        Bind()?.Invoke();
        Clicked?.Invoke(this);
    }

    /// <inheritdoc/>
    void IUiPointerListener.PointerDown(in UiPointerEvent pointer)
    {
        SetPressed(true);
    }

    /// <inheritdoc/>
    void IUiPointerListener.PointerUp(in UiPointerEvent pointer)
    {
        bool wasPressed = IsPressed;
        SetPressed(false);
        if (wasPressed && pointer.IsOverTarget)
        {
            Click();
        }
    }

    /// <inheritdoc/>
    protected override void OnDisabled()
    {
        SetPressed(false);
    }

    private void SetPressed(bool pressed)
    {
        IsPressed = pressed;
        UiElement? element = GetComponent<UiElement>();
        if (element is not null)
        {
            element.Brightness = pressed ? PressedBrightness : 1f;
        }
    }

    private Action? Bind()
    {
        if (ReferenceEquals(_boundTarget, Target) && string.Equals(_boundOperation, Operation, StringComparison.Ordinal))
        {
            // A destroyed target's operation must not run on its leftovers.
            return _boundTarget?.IsDestroyed == true ? null : _bound;
        }

        _boundTarget = Target;
        _boundOperation = Operation;
        _bound = null;
        _reportedBadBinding = false;
        if (string.IsNullOrEmpty(Operation))
        {
            return null;
        }

        if (Target is null)
        {
            ReportBadBinding($"button '{Object.Name}' has no target for its operation '{Operation}'");
            return null;
        }

        if (!ComponentTypeInfo.For(Target.GetType()).HasOperation(Operation))
        {
            ReportBadBinding($"button '{Object.Name}': {Target.GetType().Name} has no operation '{Operation}' without parameters");
            return null;
        }

        _bound = Target.BoundOperation(Operation);
        return _bound;
    }

    private void ReportBadBinding(string message)
    {
        if (!_reportedBadBinding && Scene is not null)
        {
            _reportedBadBinding = true;
            Log(message);
        }
    }
}
