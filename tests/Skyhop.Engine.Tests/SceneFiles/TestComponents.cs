/*
 * Components with known fields and behaviours for the scene file tests to load and inspect. Most
 * of the variety is in Gadget, while the others each isolate one situation, such as inherited
 * private fields, a constructor that throws or a required tag.
 */
using System.Numerics;

namespace Skyhop.Engine.Tests.SceneFiles;

public enum Mood
{
    Calm,
    Bouncy,
}

/// <summary>A field of every kind a scene file can set.</summary>
public sealed class Gadget : Component
{
    /// <summary>
    /// The array and list fields below start empty rather than null, so tests can read their Count
    /// or Length without a null check.
    /// </summary>
    public int count;
    public float speed;
    public double precise;
    public bool armed;
    public string? label = "";
    public Mood mood;
    public Vector2 offset;
    public Vector3 direction;
    public Quaternion turn = Quaternion.Identity;
    public FloatColor tint;
    public ByteColor paint;
    public float[] steps = [];
    public List<Vector3> path = new();
    public List<string> words = new();
    public GameObject? target;
    public Body? body;
    public Transform? anchor;
    public GameObject[] friends = [];
    public List<Gadget> gadgets = new();
    public Picture? picture;
    public AudioClip? clip;
    public Dictionary<string, int> table = new();
}

public abstract class SizedBase : Component
{
    /// <summary>
    /// Private and declared on the base class: reflection on Sized does not return it, and a search
    /// has to visit SizedBase itself.
    /// </summary>
    [Stored]
    private float m_Size = 1f;

    [Stored]
    protected int m_Layer;

    /// <summary>
    /// Carries no Stored attribute, unlike its neighbours, and starts at 7 so that a changed value
    /// shows through Hidden.
    /// </summary>
    private float m_Hidden = 7f;

    public float Size => m_Size;

    public int Layer => m_Layer;

    public float Hidden => m_Hidden;
}

public sealed class Sized : SizedBase
{
    [Stored]
    private string m_Label = "";

    public string Label => m_Label;
}

public sealed class Exploding : Component
{
    /// <summary>
    /// Throws on every construction; when created through reflection, the exception may arrive
    /// wrapped in a TargetInvocationException.
    /// </summary>
    public Exploding() => throw new InvalidOperationException("boom");
}

public sealed class FrameCounter : Component
{
    public int frames;

    protected override void OnFrame() => frames++;
}

/// <summary>Finds the player by its tag when it loads, so a scene without one cannot be played.</summary>
[RequiresTag("Player")]
public sealed class NeedsPlayer : Component
{
}
