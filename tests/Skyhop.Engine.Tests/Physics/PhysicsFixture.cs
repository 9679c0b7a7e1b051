using System.Numerics;
using Skyhop.Engine;

namespace Skyhop.Engine.Tests.Physics;

/// <summary>Small scenes of balls and boxes, built in code.</summary>
internal static class PhysicsFixture
{
    public const float Dt = PhysicsWorld.FixedStep;

    public static HeadlessHost Run(Action<Scene> build, float frameTime = HeadlessHost.DefaultFrameTime)
    {
        var host = new HeadlessHost(frameTime: frameTime);
        host.Use(build);
        return host;
    }

    /// <summary>A dynamic ball; its body comes before its collider, as in a scene file.</summary>
    public static GameObject Ball(Scene scene, Vector3 at, Vector3 velocity = default, bool gravity = true)
    {
        var go = scene.CreateObject("Ball", "Player");
        go.Transform.Position = at;
        var body = go.AddComponent<Body>();
        body.useGravity = gravity;
        body.Velocity = velocity;
        go.AddComponent<SphereCollider>();
        return go;
    }

    /// <summary>A box; without a kind it is a lone collider, which stands as a static body.</summary>
    public static GameObject Box(Scene scene, string name, Vector3 at, Vector3 size, BodyKind? kind = null)
    {
        var go = scene.CreateObject(name, name + "Tag");
        go.Transform.Position = at;
        if (kind is { } k)
            go.AddComponent<Body>().kind = k;
        go.AddComponent<BoxCollider>().size = size;
        return go;
    }

    public static T With<T>(this GameObject go, Action<T>? set = null) where T : Component, new()
    {
        var c = go.AddComponent<T>();
        set?.Invoke(c);
        return c;
    }

    public static Body Body(this HeadlessHost host, string name) => host.Find(name)!.GetComponent<Body>()!;
}

/// <summary>What one object saw of its contacts, and the ball's velocity as each step began.</summary>
internal sealed class Probe : Component
{
    public readonly List<Contact> Contacts = new();

    /// <summary>The body's velocity when this frame's physics started (read in the frame before).</summary>
    public readonly List<Vector3> VelocityBefore = new();

    /// <summary>The highest the object rose since its previous contact, for each contact.</summary>
    public readonly List<float> RiseBefore = new();

    public bool Bounce;

    private Vector3 _lastVelocity;
    private float _lowest = float.MaxValue;
    private float _highest = float.MinValue;

    protected override void OnFrame()
    {
        if (GetComponent<Body>() is { } body)
            _lastVelocity = body.Velocity;
        _highest = MathF.Max(_highest, Transform.Position.Y);
    }

    protected override void OnContactBegin(Contact contact)
    {
        Contacts.Add(contact);
        VelocityBefore.Add(_lastVelocity);
        float y = Transform.Position.Y;
        RiseBefore.Add(_highest - MathF.Min(_lowest, y));
        _lowest = y;
        _highest = y;
        // Like the game's ball: leave every contact upwards with the contact's sideways speed.
        if (Bounce)
            GetComponent<Body>()!.Velocity = new Vector3(contact.RelativeVelocity.X, 4f, 0f);
    }
}

/// <summary>Moves its object along x from where it was placed, from the game clock.</summary>
internal sealed class Slide : Component
{
    public float speed;
    public float amplitude;
    private Vector3 _origin;

    protected override void OnStart() => _origin = Transform.Position;

    protected override void OnFrame()
    {
        float dx = amplitude > 0f ? amplitude * MathF.Sin(speed * Clock.Time) : speed * Clock.Time;
        Transform.Position = _origin + new Vector3(dx, 0f, 0f);
    }
}

internal sealed class DestroyOnContact : Component
{
    protected override void OnContactBegin(Contact contact) => Runtime.Destroy(GameObject);
}
