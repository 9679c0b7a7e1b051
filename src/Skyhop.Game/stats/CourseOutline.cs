using System.Numerics;
using Skyhop.Engine;

/// <summary>What a block of the course is, for drawing it.</summary>
public enum CourseBlockKind
{
    /// <summary>Something the ball bounces on.</summary>
    Platform,

    /// <summary>The goal block.</summary>
    Goal,

    /// <summary>Seen but not touched: masts, flags, pillars.</summary>
    Scenery,
}

/// <summary>
/// One box of the course seen from the side: its four corners in x and y (rotation included), its colour,
/// and for a swinging platform the x of its centre at both ends of the swing.
/// </summary>
public sealed record CourseBlock(string Name, CourseBlockKind Kind, Vector2[] Corners, FloatColor Color)
{
    public (float Left, float Right)? Swing { get; init; }
}

/// <summary>
/// The side view of a level's course, read from its scene file through the scene reader (parts
/// included) without playing it: the boxes, where the ball starts, and the level's par.
/// </summary>
public sealed class CourseOutline
{
    private CourseOutline(int level, IReadOnlyList<CourseBlock> blocks, Vector2? ballStart, float? par)
    {
        Level = level;
        Blocks = blocks;
        BallStart = ballStart;
        Par = par;
    }

    public int Level { get; }

    public IReadOnlyList<CourseBlock> Blocks { get; }

    public Vector2? BallStart { get; }

    /// <summary>The level's par in seconds; null when it states none.</summary>
    public float? Par { get; }

    /// <summary>The pars of every level of the content, by level number; a level without one is left out.</summary>
    public static Dictionary<int, float> Pars(string contentRoot)
    {
        var pars = new Dictionary<int, float>();
        var content = new ContentFolder(contentRoot);
        int levels = GameContent.ReadBuildList(content).Count;
        for (int level = 1; level <= levels; level++)
        {
            if (Read(contentRoot, level)?.Par is { } par)
                pars[level] = par;
        }
        return pars;
    }

    /// <summary>The course of level <paramref name="level"/>; null when the content has no scene for it.</summary>
    /// <exception cref="SceneLoadException">The scene file is there but cannot be read.</exception>
    public static CourseOutline? Read(string contentRoot, int level)
    {
        var content = new ContentFolder(contentRoot);
        var buildList = GameContent.ReadBuildList(content);
        string path = jump.LevelPath(level);
        if (!buildList.Contains(path))
            return null;
        var runtime = GameContent.CreateRuntime(content, buildList, new Preferences(new MemoryPreferenceStore()), new Log(), seed: 1);
        var scene = new Scene(path);
        runtime.Scenes.Source!.Build(path, scene);

        var objects = new List<GameObject>();
        scene.CollectObjects(objects);
        var blocks = new List<CourseBlock>();
        Vector2? ball = null;
        float? par = null;
        foreach (var go in objects)
        {
            if (go.GetComponent<jump>() is not null)
                ball = new Vector2(go.Transform.Position.X, go.Transform.Position.Y);
            if (go.GetComponent<levelPar>() is { } p)
                par = p.seconds;
            var collider = go.GetComponent<BoxCollider>();
            var look = go.GetComponent<Look>();
            if (collider is null && look is not { shape: Shape.Box })
                continue;
            var size = (collider?.size ?? Vector3.One) * go.Transform.Scale;
            var kind = collider is null ? CourseBlockKind.Scenery
                : go.Tag == "WinCube" ? CourseBlockKind.Goal : CourseBlockKind.Platform;
            var block = new CourseBlock(go.Name, kind, Corners(go.Transform.Position, go.Transform.Rotation, size), look?.color ?? FloatColor.White);
            if (go.GetComponent<MoveObject>() is { } mover)
                block = block with { Swing = (mover.left_position, mover.right_position) };
            blocks.Add(block);
        }
        return new CourseOutline(level, blocks, ball, par);
    }

    private static Vector2[] Corners(Vector3 centre, Quaternion rotation, Vector3 size)
    {
        float hx = size.X / 2, hy = size.Y / 2;
        var corners = new Vector2[4];
        ReadOnlySpan<Vector2> signs = [new(-1, -1), new(1, -1), new(1, 1), new(-1, 1)];
        for (int i = 0; i < 4; i++)
        {
            var p = centre + Vector3.Transform(new Vector3(signs[i].X * hx, signs[i].Y * hy, 0f), rotation);
            corners[i] = new Vector2(p.X, p.Y);
        }
        return corners;
    }
}
