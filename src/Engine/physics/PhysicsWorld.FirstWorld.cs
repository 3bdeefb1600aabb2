using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using LibraryBody = Jitter2.Dynamics.RigidBody;

namespace Hookline.Engine.Physics;

public sealed partial class PhysicsWorld
{
    private static readonly Lock FirstWorldGate = new();

    // The process's first library world, made on a worker as the program starts (or as the first
    // scene file is read); the first scene's physics waits for it and takes it.
    private static Task<World>? s_firstWorld;
    private static bool s_firstWorldTaken;

    /// <summary>How long the first scene's physics waited for the prepared world, for start-up measurements.</summary>
    internal static TimeSpan FirstWorldWait { get; private set; }

    /// <summary>
    /// Starts making the process's first library world on a worker, with a floor and a box put in
    /// and taken out again. The first world and the library's first bodies cost a fresh process some
    /// twenty milliseconds of loading and compiling code, which this moves beside the window's opening
    /// and the first load's reading and checking instead of into its activation. Later calls, and
    /// calls once a scene has physics, do nothing.
    /// </summary>
    internal static void PrepareFirstWorld()
    {
        lock (FirstWorldGate)
        {
            if (s_firstWorld is null && !s_firstWorldTaken)
            {
                s_firstWorld = Task.Run(MakeFirstWorld);
            }
        }
    }

    // The prepared world, waited for (or made here when no worker has started on it), or null when
    // none was prepared or making it failed (the scene then makes its own, as without preparing).
    private static World? TakeFirstWorld()
    {
        Task<World>? making;
        lock (FirstWorldGate)
        {
            making = s_firstWorld;
            s_firstWorld = null;
            s_firstWorldTaken = true;
        }

        if (making is null)
        {
            return null;
        }

        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        try
        {
            return making.GetAwaiter().GetResult();
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or IndexOutOfRangeException or NullReferenceException)
        {
            return null;
        }
        finally
        {
            FirstWorldWait = System.Diagnostics.Stopwatch.GetElapsedTime(start);
        }
    }

    internal static World MakeFirstWorld()
    {
        World world = NewLibraryWorld();
        world.SubstepCount = 2;
        world.SolveMode = SolveMode.Deterministic;
        world.SolverIterations = s_libraryIterations!.Iterations;

        // A floor of a dozen pieces, as a level's are added (enough for the tree to rebalance), and
        // a box above it. The world is not stepped: the first scene waits for this, and stepping
        // compiles far more than adding does.
        var bodies = new List<LibraryBody>();
        for (int i = 0; i < 12; i++)
        {
            LibraryBody piece = world.CreateRigidBody();
            piece.AddShape(new BoxShape(4f, 1f, 2.4f), MassInertiaUpdateMode.Preserve);
            piece.Position = new JVector(0f, 0f, 2.5f * i);
            piece.MotionType = MotionType.Static;
            LibraryInternals.ReserveFreeTreeNodes(world.DynamicTree, world.DynamicTree.Nodes.Length);
            bodies.Add(piece);
        }

        LibraryBody box = world.CreateRigidBody();
        box.AddShape(new BoxShape(1f));
        box.Position = new JVector(0f, 1.2f, 0f);
        LibraryInternals.ReserveContacts(box);
        bodies.Add(box);

        // Emptied as a scene's world is at unload, so the first scene finds it as every later one does.
        foreach (LibraryBody body in bodies)
        {
            body.ClearShapes(MassInertiaUpdateMode.Preserve);
        }

        world.Clear();
        return world;
    }
}
