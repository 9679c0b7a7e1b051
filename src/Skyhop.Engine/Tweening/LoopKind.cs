namespace Skyhop.Engine;

/// <summary>How a looping tween plays its loops after the first.</summary>
public enum LoopKind
{
    /// <summary>Every loop plays from the beginning.</summary>
    Restart,

    /// <summary>Loops alternate: forward, then backward, then forward again.</summary>
    BackAndForth,
}
