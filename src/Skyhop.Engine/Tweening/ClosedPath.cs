using System.Numerics;

namespace Skyhop.Engine;

/// <summary>
/// A closed path through a ring of points, walked at an even speed: each segment is sampled a fixed
/// number of times and the samples' distances tell how far along the path a share of its length lies.
/// </summary>
internal sealed class ClosedPath
{
    private Vector3[] _points = [];
    private PathType _type;
    private int _resolution;
    private float[] _distances = [];

    public ClosedPath(Vector3[] points, PathType type, int resolution)
    {
        Measure(points, type, resolution);
    }

    /// <summary>Makes this the path through <paramref name="points"/>, measured again in the array it has where that fits.</summary>
    public void Measure(Vector3[] points, PathType type, int resolution)
    {
        if (points.Length < 2)
            throw new ArgumentException("A closed path needs at least two points.", nameof(points));
        _points = points;
        _type = type;
        _resolution = Math.Max(resolution, 1);
        int samples = points.Length * _resolution;
        if (_distances.Length != samples + 1)
            _distances = new float[samples + 1];
        _distances[0] = 0f;
        var previous = PointAt(0, 0f);
        float total = 0f;
        for (int s = 1; s <= samples; s++)
        {
            var p = PointAt((s - 1) / _resolution, (float)((s - 1) % _resolution + 1) / _resolution);
            total += Vector3.Distance(previous, p);
            _distances[s] = total;
            previous = p;
        }
    }

    public float Length => _distances[^1];

    public int PointCount => _points.Length;

    /// <summary>The points themselves, for a path drawn again over the same number of them.</summary>
    public Vector3[] Points => _points;

    public Vector3 GetPoint(int index) => _points[index];

    /// <summary>The point <paramref name="share"/> (0 to 1) of the path's length from its first point.</summary>
    public Vector3 Evaluate(float share)
    {
        float total = Length;
        if (!(share > 0f) || total <= 0f)
            return _points[0];
        if (share >= 1f)
            return _points[0];
        float target = share * total;
        int lo = 0, hi = _distances.Length - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (_distances[mid] <= target)
                lo = mid;
            else
                hi = mid;
        }
        float span = _distances[hi] - _distances[lo];
        float within = span > 0f ? (target - _distances[lo]) / span : 0f;
        float along = (lo + within) / _resolution;
        int segment = Math.Min((int)along, _points.Length - 1);
        return PointAt(segment, along - segment);
    }

    private Vector3 PointAt(int segment, float t)
    {
        int n = _points.Length;
        var p1 = _points[segment];
        var p2 = _points[(segment + 1) % n];
        if (_type == PathType.Linear)
            return Vector3.Lerp(p1, p2, t);
        var p0 = _points[(segment + n - 1) % n];
        var p3 = _points[(segment + 2) % n];
        float t2 = t * t;
        float t3 = t2 * t;
        return 0.5f * (2f * p1 + (p2 - p0) * t + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2 + (3f * p1 - p0 - 3f * p2 + p3) * t3);
    }
}
