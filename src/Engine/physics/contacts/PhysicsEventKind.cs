namespace Hookline.Engine.Physics.Contacts;

/// <summary>What a queued physics event tells the two sides.</summary>
internal enum PhysicsEventKind
{
    ContactBegin,
    ContactContinue,
    ContactEnd,
    TriggerBegin,
    TriggerEnd,
}
