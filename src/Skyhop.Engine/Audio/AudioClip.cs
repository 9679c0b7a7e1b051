namespace Skyhop.Engine;

/// <summary>A sound held in memory: mono 32-bit float samples at a sample rate.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, float[] samples, int sampleRate)
    {
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
    }

    public string Name { get; }

    public float[] Samples { get; }

    public int SampleRate { get; }

    public float Duration => Samples.Length / (float)SampleRate;

    public override string ToString() => Name;
}
