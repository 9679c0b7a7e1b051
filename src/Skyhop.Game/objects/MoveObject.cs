using System.Numerics;
using Skyhop.Engine;

/// <summary>
/// Swings a platform along world x between two fixed x coordinates on a sine of the game clock, so all
/// platforms with the same values move in step whenever their level began. The first contact may stop
/// it for good.
/// </summary>
public class MoveObject : Component
{
    public float left_position = -2f;
    public float right_position = 2f;

    /// <summary>Radians per second of the sine's argument; one swing there and back takes 2π / speed.</summary>
    public float speed = 1f;

    public bool allowedToStop = true;

    private bool stop;

    protected override void OnFrame()
    {
        if (stop)
            return;
        var p = Transform.Position;
        var a = new Vector3(left_position, p.Y, p.Z);
        var b = new Vector3(right_position, p.Y, p.Z);
        float s = MathF.Sin(speed * Clock.Time);
        float f = Math.Clamp((s + 1f) * 0.5f, 0f, 1f);
        // Recomputed from the clock every frame, never accumulated, so dropped frames cause no drift.
        Transform.Position = a + (b - a) * f;
    }

    protected override void OnContactBegin(Contact contact)
    {
        if (allowedToStop)
            stop = true;
    }
}
