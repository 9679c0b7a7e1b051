using System.Numerics;
using Skyhop.Engine;

/// <summary>Spins the ball about its own z axis; the spin is drawn, physics never sees it.</summary>
public class RotateBall : Component
{
    /// <summary>The object turns RotateSpeed × 50 degrees per second.</summary>
    public float RotateSpeed = 5f;

    protected override void OnFrame()
    {
        float angle = RotateSpeed * 50f * Clock.FrameTime;
        Transform.Rotate(new Vector3(0f, 0f, angle));
    }
}
