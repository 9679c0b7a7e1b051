using System.Numerics;
using Skyhop.Engine;

/// <summary>
/// Keeps its object at a fixed offset from a target, placed after every frame so that it sees where
/// the target ended up. No smoothing: the view is locked to the ball.
/// </summary>
public class CameraFollow : Component
{
    public GameObject? target;
    public Vector3 offset;

    protected override void OnAfterFrame()
    {
        if (target is null || target.IsDestroyed)
            return;
        Transform.Position = target.Transform.Position + offset;
    }
}
