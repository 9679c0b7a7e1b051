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

    /// <summary>How far each play's pitch may stray either way (0.05 = ±5 %), so a sound heard often does not drone.</summary>
    public float PitchVariation { get; set; }

    /// <summary>The music is turned down while this clip plays, so it is heard clearly.</summary>
    public bool DucksMusic { get; set; }

    public override string ToString() => Name;
}
