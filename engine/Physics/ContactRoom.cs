using System.Reflection;
using System.Runtime.CompilerServices;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Rollaway.Engine.Physics;

/// <summary>
/// Gives Jitter room for contacts up front: each body when it joins the world, so the first touch of each piece of the
/// course in the middle of play does not grow the body's contact set (about a hundred bytes each time the ball reaches
/// a piece it has not touched before), and the world's table of contact pairs when it is made (its parts are created
/// empty and each grows the first time a pair lands in it), with the world's other working lists, the islands' and the
/// deep-contact storage Jitter otherwise makes the first time it needs it.
/// </summary>
/// <remarks>
/// Both are reached through Jitter's fields; should a later Jitter name them differently, nothing is reserved and play
/// is unchanged.
/// </remarks>
internal static class ContactRoom
{
    /// <summary>Contacts a piece of the course holds at once: the ball and a mover or two.</summary>
    public const int Static = 4;

    /// <summary>Contacts a moving body holds at once: the ball on a seam of several pieces, against a rail and a mover.</summary>
    public const int Moving = 16;

    /// <summary>Contact pairs each part of the world's pair table holds before it grows.</summary>
    public const int PairsPerShard = 16;

    private static bool s_missing;

    /// <summary>Entries each of the world's working lists (pairs to dispatch, pairs broken, islands...) holds before it grows.</summary>
    public const int WorkingListRoom = 64;

    /// <summary>Entries each of the bounding-box tree's working lists (the proxies that moved in a step...) holds before it grows.</summary>
    public const int MovedRoom = 256;

    /// <summary>Spare pair records the world starts with, so a new peak of contacts takes one instead of making one.</summary>
    public const int SparePairs = 32;

    /// <summary>Bodies the searches that split an island (a contact ends, a body is put back) walk before their lists grow.</summary>
    public const int IslandSearchRoom = 64;

    /// <summary>
    /// Sizes every part of <paramref name="world"/>'s table of contact pairs, every working list it keeps between steps,
    /// and fills its stock of spare pair records.
    /// </summary>
    public static void Reserve(World world)
    {
        const BindingFlags Own = BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public;
        object? table = typeof(World).GetField("arbiters", Own)?.GetValue(world);
        if (table?.GetType().GetField("dictionaries", Own)?.GetValue(table) is Dictionary<ArbiterKey, Arbiter>[] shards)
        {
            foreach (Dictionary<ArbiterKey, Arbiter> shard in shards) shard.EnsureCapacity(PairsPerShard);
        }
        ReserveLists(world, WorkingListRoom);
        // The tree of bounding boxes lists the proxies that moved in a step: every mover of the course and the ball
        ReserveLists(world.DynamicTree, MovedRoom);
        if (typeof(World).GetField("arbiterPool", Own)?.GetValue(world) is Stack<Arbiter> spare)
        {
            for (int i = 0; i < SparePairs; i++) spare.Push(new Arbiter());
        }
        ReserveIslandSearches();
    }

    // The island searches keep their queues and lists per thread and make them at the first split on the thread (a ball
    // put back after a fall, a mover left behind): make them here, on the thread that steps the world, with room
    private static void ReserveIslandSearches()
    {
        const BindingFlags Shared = BindingFlags.Static | BindingFlags.NonPublic | BindingFlags.Public;
        Type? helper = typeof(World).Assembly.GetType("Jitter2.Collision.IslandHelper");
        if (helper is null) return;
        object?[] args = [IslandSearchRoom];
        foreach (PropertyInfo list in helper.GetProperties(Shared))
        {
            if (list.GetIndexParameters().Length != 0) continue;
            object? value = list.GetValue(null);
            value?.GetType().GetMethod("EnsureCapacity", BindingFlags.Instance | BindingFlags.Public, [typeof(int)])?.Invoke(value, args);
        }
    }

    /// <summary>
    /// Has Jitter make, on the calling thread and now, the storage it refines deep contacts with (some 35 KB, kept per
    /// thread): it is otherwise made the first time in the process that a body sinks deep into another, which in play
    /// is a frame with that much garbage. Call it on the thread that steps the world.
    /// </summary>
    public static void WarmDeepContacts()
    {
        var box = new BoxShape(1f);
        var ball = new SphereShape(0.5f);
        // The ball's centre well inside the box: far deeper than the threshold, so the refinement runs
        NarrowPhase.MprEpa(box, ball, JQuaternion.Identity, new JVector(0.1f, 0.2f, 0.05f), out _, out _, out _, out _, epaThreshold: 0.01f);
    }

    // Lists, stacks, sets, dictionaries and Jitter's own bags all answer EnsureCapacity(int)
    private static void ReserveLists(object owner, int room)
    {
        const BindingFlags Own = BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public;
        object?[] args = [room];
        foreach (FieldInfo field in owner.GetType().GetFields(Own))
        {
            if (field.FieldType.IsValueType) continue;
            object? list = field.GetValue(owner);
            list?.GetType().GetMethod("EnsureCapacity", Own, [typeof(int)])?.Invoke(list, args);
        }
    }

    /// <summary>
    /// Gives <paramref name="body"/> room for <paramref name="contacts"/> contacts and, for a moving body, for as many
    /// bodies it touches that join its island (a mover under the ball links the two).
    /// </summary>
    public static void Reserve(JBody body, int contacts)
    {
        if (s_missing) return;
        try
        {
            ContactsOf(body).EnsureCapacity(contacts);
            if (body.MotionType == MotionType.Static) return;
            ConnectionsOf(body).EnsureCapacity(contacts);
            // Every moving body's island may fall asleep in the same step (the course's movers settle together)
            IslandsFallingAsleep(body.World).EnsureCapacity(body.World.Islands.Count);
            if (IslandOf(body) is { } island) BodiesOf(island).EnsureCapacity(contacts);
        }
        catch (MissingFieldException)
        {
            s_missing = true;
        }
    }

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "inactivateIslands")]
    private static extern ref Stack<(Island, bool)> IslandsFallingAsleep(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalContacts")]
    private static extern ref HashSet<Arbiter> ContactsOf(JBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalConnections")]
    private static extern ref List<JBody> ConnectionsOf(JBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalIsland")]
    private static extern ref Island? IslandOf(JBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalBodies")]
    private static extern ref HashSet<JBody> BodiesOf(Island island);
}
