namespace Hookline.Engine.Ui;

/// <summary>How a sequence track moves from its start value to its end value over its length.</summary>
public enum SequenceEase
{
    /// <summary>At a constant rate.</summary>
    Linear,

    /// <summary>Starting slowly.</summary>
    In,

    /// <summary>Ending slowly.</summary>
    Out,

    /// <summary>Starting and ending slowly.</summary>
    InOut,

    /// <summary>Overshooting a little and settling back: a pop.</summary>
    OutBack,
}
