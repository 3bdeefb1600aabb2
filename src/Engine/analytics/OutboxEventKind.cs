namespace Hookline.Engine.Analytics;

/// <summary>What an outbox line records.</summary>
internal enum OutboxEventKind
{
    /// <summary>A client was initialised: the start of a run of the program in its outbox.</summary>
    Initialised,

    /// <summary>A design event: a path and an optional value.</summary>
    Design,

    /// <summary>A progression event: a status and a progression name.</summary>
    Progression,

    /// <summary>An app event: a name, an optional value and optional parameters.</summary>
    App,
}
