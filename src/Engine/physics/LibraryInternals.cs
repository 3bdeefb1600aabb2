using System.Runtime.CompilerServices;
using Jitter2.Dynamics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Hookline.Engine.Physics;

/// <summary>
/// One reach into the physics library (2.13.0) past its public surface. Each body keeps its contacts
/// in a set that is only allocated when the body is first touched, so a character running over fresh
/// ground pieces allocated a little every few steps; reserving the set when the level is built keeps
/// steps free of allocations. Should the field ever go, the reservation is skipped.
/// </summary>
internal static class LibraryInternals
{
    private static bool _unavailable;

    public static void ReserveContacts(JBody body)
    {
        if (_unavailable)
        {
            return;
        }

        try
        {
            ContactsOf(body).EnsureCapacity(8);
        }
        catch (MissingFieldException)
        {
            _unavailable = true;
        }
    }

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalContacts")]
    private static extern ref HashSet<Arbiter> ContactsOf(JBody body);
}
