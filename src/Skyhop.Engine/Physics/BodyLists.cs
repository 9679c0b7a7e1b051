using System.Reflection;
using Jitter2.Collision;
using Jitter2.Dynamics;

namespace Skyhop.Engine;

/// <summary>
/// The library keeps each body's contacts, the moving bodies it touches and the bodies of its island
/// (the ones it moves together with) in collections that start empty and grow on the body's first contacts. That would allocate in the middle of play, at the first
/// bounce on each platform of a freshly loaded level; sizing them when the body is made moves it to the load.
/// </summary>
internal static class BodyLists
{
    // Enough for a ball touching a few platforms at once; one that needs more still grows.
    private const int Reserved = 8;

    private const BindingFlags Members = BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public;

    private static readonly FieldInfo? s_contacts = Field("InternalContacts", typeof(HashSet<Arbiter>));
    private static readonly FieldInfo? s_connections = Field("InternalConnections", typeof(List<RigidBody>));
    private static readonly FieldInfo? s_islandBodies =
        typeof(Island).GetField("InternalBodies", Members) is { } f && f.FieldType == typeof(HashSet<RigidBody>) ? f : null;

    public static void Reserve(RigidBody body)
    {
        // A library version without these only costs the allocations they would have saved.
        if (s_contacts?.GetValue(body) is HashSet<Arbiter> contacts)
            contacts.EnsureCapacity(Reserved);
        if (s_connections?.GetValue(body) is List<RigidBody> connections)
            connections.EnsureCapacity(Reserved);
        if (s_islandBodies?.GetValue(body.Island) is HashSet<RigidBody> island)
            island.EnsureCapacity(Reserved);
    }

    private static FieldInfo? Field(string name, Type type) =>
        typeof(RigidBody).GetField(name, Members) is { } f && f.FieldType == type ? f : null;
}
