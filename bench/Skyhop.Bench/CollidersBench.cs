using System.Diagnostics;
using System.Numerics;
using Skyhop.Engine;

namespace Skyhop.Bench;

/// <summary>
/// Headless frames of one object that carries many colliders (500, 1,000, 5,000): a row of small boxes on a
/// moving body with a ball bouncing on it, and the same boxes as one static object. The frame time should
/// grow no faster than the number of colliders.
/// </summary>
internal static class CollidersBench
{
    private static readonly int[] Counts = { 500, 1000, 5000 };
    private const int WarmUpFrames = 30;
    private const int Frames = 120;

    public static int Run()
    {
        Console.WriteLine("one object with many colliders: median headless frame (the first frame builds the body)");
        Console.WriteLine($"  {"colliders",9} {"kind",10} {"first frame",12} {"frame",10} {"per collider",13}");
        foreach (var kind in new[] { BodyKind.Kinematic, BodyKind.Static })
        {
            foreach (int n in Counts)
            {
                var host = new HeadlessHost();
                host.Use(scene => Build(scene, n, kind));
                long t0 = Stopwatch.GetTimestamp();
                host.Step();
                double first = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                for (int i = 0; i < WarmUpFrames; i++)
                    host.Step();
                var times = new double[Frames];
                for (int i = 0; i < Frames; i++)
                {
                    long s = Stopwatch.GetTimestamp();
                    host.Step();
                    times[i] = Stopwatch.GetElapsedTime(s).TotalMilliseconds;
                }
                Array.Sort(times);
                double median = times[Frames / 2];
                Console.WriteLine($"  {n,9} {kind,10} {first,9:F2} ms {median,7:F3} ms {median * 1000 / n,9:F3} us");
            }
        }
        return 0;
    }

    private static void Build(Scene scene, int colliders, BodyKind kind)
    {
        var ball = scene.CreateObject("Ball", "Player");
        ball.Transform.Position = new Vector3(0.2f, 1.5f, 0f);
        ball.AddComponent<Body>();
        ball.AddComponent<SphereCollider>();

        var many = scene.CreateObject("Many", "Platform");
        if (kind != BodyKind.Static)
            many.AddComponent<Body>().kind = kind;
        // Colliders are centred on their object: the shapes lie one in another, each its own shape of the
        // one body, and the ball lands on all of them at once.
        for (int i = 0; i < colliders; i++)
            many.AddComponent<BoxCollider>().size = new Vector3(2f + i * 1e-4f, 0.5f, 2f);
    }
}
