using System.Reflection;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Dynamics;

namespace Skyhop.Engine;

/// <summary>
/// The physics library keeps its bookkeeping in collections that start empty and grow on first use,
/// which would allocate in the middle of play: each body's contacts, the moving bodies it touches and
/// the bodies of its island (the ones it moves together with), at the first bounce on each platform of a
/// freshly loaded level; and the world's tables of touching pairs, which it files under one of several
/// by the pair's hash, the first time a pair lands in a table not used before. Sizing them when the body
/// or the world is made moves that to the load. The collections are the library's own: a version that
/// keeps them otherwise only costs the allocations they would have saved (a test says so).
/// </summary>
internal static class LibraryReserves
{
    // Enough for a ball touching a few platforms at once; one that needs more still grows.
    private const int Reserved = 8;

    private const BindingFlags Members = BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public;

    private static readonly FieldInfo? s_contacts = Field("InternalContacts", typeof(HashSet<Arbiter>));
    private static readonly FieldInfo? s_connections = Field("InternalConnections", typeof(List<RigidBody>));
    private static readonly FieldInfo? s_islandBodies =
        typeof(Island).GetField("InternalBodies", Members) is { } f && f.FieldType == typeof(HashSet<RigidBody>) ? f : null;

    // A few pairs a table, for the few that touch at once.
    private const int ContactsPerTable = 4;

    private static readonly FieldInfo? s_arbiters = typeof(World).GetField("arbiters", Members);

    public static void Reserve(RigidBody body)
    {
        if (s_contacts?.GetValue(body) is HashSet<Arbiter> contacts)
            contacts.EnsureCapacity(Reserved);
        if (s_connections?.GetValue(body) is List<RigidBody> connections)
            connections.EnsureCapacity(Reserved);
        if (s_islandBodies?.GetValue(body.Island) is HashSet<RigidBody> island)
            island.EnsureCapacity(Reserved);
    }

    /// <summary>Sizes the world's tables of touching pairs; false when this version of the library keeps none there.</summary>
    public static bool Reserve(World world)
    {
        var arbiters = s_arbiters?.GetValue(world);
        if (arbiters?.GetType().GetField("dictionaries", Members)?.GetValue(arbiters) is not Dictionary<ArbiterKey, Arbiter>[] tables)
            return false;
        foreach (var table in tables)
            table.EnsureCapacity(ContactsPerTable);
        return true;
    }

    private static FieldInfo? Field(string name, Type type) =>
        typeof(RigidBody).GetField(name, Members) is { } f && f.FieldType == type ? f : null;
}
