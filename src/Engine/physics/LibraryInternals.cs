using System.Reflection;
using System.Runtime.CompilerServices;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Dynamics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Hookline.Engine.Physics;

/// <summary>
/// The reaches into the physics library (2.13.0) past its public surface, all to make room before
/// play rather than during it. Each body keeps its contacts in a set that is only allocated when the
/// body is first touched; the world files its contact records in a table split into shards (one per
/// few cores), each allocated at its first pair, and makes a record whenever its pool of spare ones
/// is empty; the broad phase keeps its free tree nodes in a stack that grows as shapes leave; an
/// island's set of bodies and a body's list of the bodies it touches grow as ragdolls pile up, and
/// the search for where an island splits grows its queues as they come apart. Left
/// alone, a character running over fresh ground or a burst of bullets allocated a little every few
/// steps; reserving all of them when the level is built keeps play free of allocations. Should a field ever go, that reservation is skipped.
/// </summary>
internal static class LibraryInternals
{
    private static bool _contactsUnavailable;
    private static bool _worldUnavailable;
    private static bool _treeUnavailable;
    private static bool _islandsUnavailable;

    // The split search's queues and lists, the library's own per-thread fields.
    private static readonly FieldInfo?[] IslandSearchFields = FindIslandSearchFields();

    [ThreadStatic]
    private static bool t_islandSearchReserved;

    public static void ReserveContacts(JBody body, int contacts = 8)
    {
        if (_contactsUnavailable)
        {
            return;
        }

        try
        {
            ContactsOf(body).EnsureCapacity(contacts);
            ConnectionsOf(body).EnsureCapacity(16);
        }
        catch (MissingFieldException)
        {
            _contactsUnavailable = true;
        }
    }

    /// <summary>
    /// Gives every shard of the world's contact table room for <paramref name="pairsPerShard"/> pairs
    /// and tops the pool of spare contact records up to <paramref name="spareRecords"/>. Done once per
    /// library world: the world is emptied and reused from scene to scene, and keeps both.
    /// </summary>
    public static void ReserveContactRecords(World world, int pairsPerShard, int spareRecords)
    {
        if (_worldUnavailable)
        {
            return;
        }

        try
        {
            Stack<Arbiter> pool = ArbiterPoolOf(world);
            pool.EnsureCapacity(spareRecords);
            while (pool.Count < spareRecords)
            {
                pool.Push(new Arbiter());
            }
        }
        catch (MissingFieldException)
        {
            _worldUnavailable = true;
            return;
        }

        if (ShardsOf(world) is not { } shards)
        {
            _worldUnavailable = true;
            return;
        }

        foreach (Dictionary<ArbiterKey, Arbiter> shard in shards)
        {
            shard.EnsureCapacity(pairsPerShard);
        }
    }

    /// <summary>
    /// Gives every island (the bodies the world solves together) room for <paramref name="bodies"/>
    /// bodies, and puts <paramref name="spare"/> such islands in the world's pool for islands that
    /// split off: when a runner strikes a ragdoll their islands merge into one, which otherwise grows
    /// its set of bodies in that step.
    /// </summary>
    public static void ReserveIslands(World world, int bodies, int spare)
    {
        if (_islandsUnavailable)
        {
            return;
        }

        try
        {
            for (int i = 0; i < world.Islands.Count; i++)
            {
                BodiesOf(world.Islands[i]).EnsureCapacity(bodies);
            }

            Stack<Island> pool = IslandPoolOf(world);
            foreach (Island island in pool)
            {
                BodiesOf(island).EnsureCapacity(bodies);
            }

            while (pool.Count < spare)
            {
                var island = new Island();
                BodiesOf(island).EnsureCapacity(bodies);
                pool.Push(island);
            }
        }
        catch (MissingFieldException)
        {
            _islandsUnavailable = true;
        }
    }

    /// <summary>
    /// Gives the search for where an island splits, which the library keeps per thread and makes on a
    /// thread's first split, room for <paramref name="bodies"/> bodies on the calling thread (call it
    /// on the thread that steps), once per thread. How far a search reaches depends on the order
    /// contacts were made in, which differs a little from run to run, so without this a replay of the
    /// same play grew them, now and then, when a ragdoll came apart from the body it fell on.
    /// </summary>
    public static void ReserveIslandSearch(int bodies)
    {
        if (t_islandSearchReserved)
        {
            return;
        }

        t_islandSearchReserved = true;
        foreach (FieldInfo? field in IslandSearchFields)
        {
            if (field?.FieldType == typeof(Queue<JBody>))
            {
                var queue = field.GetValue(null) as Queue<JBody> ?? new Queue<JBody>();
                queue.EnsureCapacity(bodies);
                field.SetValue(null, queue);
            }
            else if (field?.FieldType == typeof(List<JBody>))
            {
                var list = field.GetValue(null) as List<JBody> ?? [];
                list.EnsureCapacity(bodies);
                field.SetValue(null, list);
            }
        }
    }

    /// <summary>
    /// Gives the broad phase's list of free tree nodes room for <paramref name="nodes"/>: it grows
    /// when many shapes leave the tree at once (a volley of bullets destroyed), in the frame they go.
    /// </summary>
    public static void ReserveFreeTreeNodes(DynamicTree tree, int nodes)
    {
        if (_treeUnavailable)
        {
            return;
        }

        try
        {
            FreeNodesOf(tree).EnsureCapacity(nodes);
        }
        catch (MissingFieldException)
        {
            _treeUnavailable = true;
        }
    }

    private static FieldInfo?[] FindIslandSearchFields()
    {
        const BindingFlags Hidden = BindingFlags.NonPublic | BindingFlags.Static;
        Type? helper = typeof(World).Assembly.GetType("Jitter2.Collision.IslandHelper");
        return
        [
            helper?.GetField("leftSearchQueue", Hidden),
            helper?.GetField("rightSearchQueue", Hidden),
            helper?.GetField("visitedBodiesLeft", Hidden),
            helper?.GetField("visitedBodiesRight", Hidden),
        ];
    }

    // The table's type is the library's own and cannot be named here, so its shards are found by
    // reflection: once per library world, at a scene's load.
    private static Dictionary<ArbiterKey, Arbiter>[]? ShardsOf(World world)
    {
        const BindingFlags Hidden = BindingFlags.NonPublic | BindingFlags.Instance;
        object? table = typeof(World).GetField("arbiters", Hidden)?.GetValue(world);
        return table?.GetType().GetField("dictionaries", Hidden)?.GetValue(table) as Dictionary<ArbiterKey, Arbiter>[];
    }

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalContacts")]
    private static extern ref HashSet<Arbiter> ContactsOf(JBody body);

    // The bodies a body touches or is jointed to: a ragdoll bone lying among its neighbours has many.
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalConnections")]
    private static extern ref List<JBody> ConnectionsOf(JBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "islandPool")]
    private static extern ref Stack<Island> IslandPoolOf(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalBodies")]
    private static extern ref HashSet<JBody> BodiesOf(Island island);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "freeNodes")]
    private static extern ref Stack<int> FreeNodesOf(DynamicTree tree);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "arbiterPool")]
    private static extern ref Stack<Arbiter> ArbiterPoolOf(World world);
}
