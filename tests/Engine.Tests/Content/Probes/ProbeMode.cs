/*
 * Supplies the enum kind of value, which scene files write by member name.
 */
namespace Hookline.Engine.Tests.Content.Probes;

public enum ProbeMode
{
    Idle,
    Swing,
    Fall,
}
