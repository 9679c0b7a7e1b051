namespace Skyhop.Engine;

/// <summary>How a path joins its points.</summary>
public enum PathType
{
    /// <summary>Straight segments from point to point.</summary>
    Linear,

    /// <summary>A smooth curve through every point.</summary>
    CatmullRom,
}

/// <summary>Which axes a path motion drives.</summary>
public enum PathMode
{
    /// <summary>All three: the path's depth is written too.</summary>
    Full3D,

    /// <summary>Only x and y; the depth of whatever moves is left as it is.</summary>
    Flat,
}
