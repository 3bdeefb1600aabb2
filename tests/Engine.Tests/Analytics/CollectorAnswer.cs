namespace Hookline.Engine.Tests.Analytics;

/// <summary>How the test collector answers one request.</summary>
internal enum CollectorAnswer
{
    Accept,
    Refuse,
    DieMidBatch,
    TakeThenDie,
}
