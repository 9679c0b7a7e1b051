using Skyhop.Engine;

/// <summary>
/// The level's par time: how long its quickest known win takes, in seconds from the level's load. Each
/// level states it once, on an object of its own; the level-complete screen reads it.
/// </summary>
public class LevelPar : Component
{
    public float seconds;
}
