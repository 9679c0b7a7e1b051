using System.Numerics;

namespace Skyhop.Engine;

/// <summary>
/// A contact that began in a physics step, as seen by one of its two objects. The relative velocity is
/// this object's velocity minus the other's, taken when the contact began.
/// </summary>
public readonly struct Contact
{
    public Contact(GameObject other, Vector3 relativeVelocity)
    {
        Other = other;
        RelativeVelocity = relativeVelocity;
    }

    public GameObject Other { get; }

    public string OtherTag => Other.Tag;

    public Vector3 RelativeVelocity { get; }
}
