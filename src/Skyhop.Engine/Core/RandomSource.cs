namespace Skyhop.Engine;

/// <summary>Random numbers and colours; seeded, so a headless run repeats itself.</summary>
public sealed class RandomSource
{
    private Random _random;

    public RandomSource(int seed)
    {
        _random = new Random(seed);
    }

    public void Reseed(int seed) => _random = new Random(seed);

    /// <summary>A float from <paramref name="min"/> to <paramref name="max"/>, both included.</summary>
    public float Range(float min, float max) => min + (float)_random.NextDouble() * (max - min);

    /// <summary>An integer from <paramref name="min"/> up to but not including <paramref name="maxExclusive"/>.</summary>
    public int Range(int min, int maxExclusive) => _random.Next(min, maxExclusive);

    /// <summary>A colour drawn from ranges of hue, saturation and value (each 0 to 1), alpha 1.</summary>
    public FloatColor ColorHsv(float hueMin, float hueMax, float satMin, float satMax, float valMin, float valMax)
    {
        float h = Range(hueMin, hueMax);
        float s = Range(satMin, satMax);
        float v = Range(valMin, valMax);
        return FloatColor.FromHsv(h, s, v, 1f);
    }
}
