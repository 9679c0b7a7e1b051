using System.Numerics;

namespace Skyhop.Engine;

/// <summary>
/// Takes a character once around a circle in the label's plane, starting and ending at its place:
/// the circle's centre lies one radius to the character's left, and the path runs anticlockwise
/// through evenly spaced points on it.
/// </summary>
public sealed class CircleMotionTween : CharacterTween
{
    private ClosedPath? _path;

    internal CircleMotionTween(CharacterTweener tweener, int character, float radius, float duration, int pathPoints,
        PathType pathType, PathMode pathMode, int resolution, FloatColor? previewColor)
        : base(tweener, character, duration)
    {
        Draw(radius, pathPoints, pathType, pathMode, resolution, previewColor);
    }

    /// <summary>Takes a spare circle up for another character: its path is drawn again in the arrays it has, where they fit.</summary>
    internal void Renew(CharacterTweener tweener, int character, float radius, float duration, int pathPoints,
        PathType pathType, PathMode pathMode, int resolution, FloatColor? previewColor)
    {
        Renew(tweener, character, duration);
        Draw(radius, pathPoints, pathType, pathMode, resolution, previewColor);
    }

    private void Draw(float radius, int pathPoints, PathType pathType, PathMode pathMode, int resolution, FloatColor? previewColor)
    {
        Radius = radius;
        PathPoints = Math.Max(pathPoints, 3);
        PathType = pathType;
        PathMode = pathMode;
        Resolution = Math.Max(resolution, 1);
        PreviewColor = previewColor;
        var points = _path is { PointCount: var n } && n == PathPoints ? _path.Points : new Vector3[PathPoints];
        for (int k = 0; k < points.Length; k++)
        {
            float angle = 2f * MathF.PI * k / points.Length;
            points[k] = new Vector3(radius * (MathF.Cos(angle) - 1f), radius * MathF.Sin(angle), 0f);
        }
        if (_path is null)
            _path = new ClosedPath(points, pathType, Resolution);
        else
            _path.Measure(points, pathType, Resolution);
        Begin();
    }

    public float Radius { get; private set; }

    /// <summary>Points the closed path runs through (at least three).</summary>
    public int PathPoints { get; private set; }

    public PathType PathType { get; private set; }

    public PathMode PathMode { get; private set; }

    /// <summary>Samples a segment of the path is measured with, so that the motion keeps an even speed.</summary>
    public int Resolution { get; private set; }

    /// <summary>The colour a debugging view draws the path in; none means it is not drawn.</summary>
    public FloatColor? PreviewColor { get; private set; }

    /// <summary>A point of the path, as an offset from the character's place.</summary>
    public Vector3 GetPathPoint(int index) => _path!.GetPoint(index);

    protected override void Apply(float progress)
    {
        if (!HasCharacter)
            return;
        var p = _path!.Evaluate(progress);
        if (PathMode == PathMode.Flat)
            p.Z = Label.GetCharacterOffset(Character).Z;
        Label.SetCharacterOffset(Character, p);
    }
}
