using Skyhop.Engine;

/// <summary>
/// The game's three sounds, synthesized at start-up so that no sound file has to ship. Every clip starts
/// and ends at silence under a smooth envelope, so nothing clicks. Needs no window or sound device: the
/// headless run registers the same clips.
/// </summary>
public static class SoundBank
{
    public const int SampleRate = 44100;
    public const string BouncePath = "Sounds/bounce";
    public const string WinPath = "Sounds/win";
    public const string LosePath = "Sounds/lose";

    /// <summary>Makes the clips and registers them under their content paths.</summary>
    public static void Register(Assets assets)
    {
        // Made on other cores while the window opens; the first scene that names a clip waits for it.
        assets.Register(BouncePath, Task.Run(Bounce));
        assets.Register(WinPath, Task.Run(Win));
        assets.Register(LosePath, Task.Run(Lose));
    }

    /// <summary>A short soft "boing": a pitch that springs upwards with a wobble, fading fast.</summary>
    public static AudioClip Bounce()
    {
        const float duration = 0.15f;
        var samples = new float[(int)(duration * SampleRate)];
        double phase = 0;
        for (int i = 0; i < samples.Length; i++)
        {
            float t = i / (float)SampleRate;
            float freq = 230f + 190f * (1f - MathF.Exp(-t / 0.035f)) + 18f * MathF.Sin(2f * MathF.PI * 28f * t);
            phase += 2 * Math.PI * freq / SampleRate;
            float tone = MathF.Sin((float)phase) + 0.18f * MathF.Sin(2f * (float)phase);
            float envelope = Attack(t, 0.004f) * MathF.Exp(-t / 0.05f) * Release(t, duration, 0.02f);
            samples[i] = 0.5f * tone * envelope;
        }
        return new AudioClip("bounce", samples, SampleRate);
    }

    /// <summary>A bright rising arpeggio of four bell-like notes.</summary>
    public static AudioClip Win()
    {
        const float duration = 0.6f;
        const float step = 0.11f;
        ReadOnlySpan<float> notes = [523.25f, 659.25f, 783.99f, 1046.5f];
        var samples = new float[(int)(duration * SampleRate)];
        for (int i = 0; i < samples.Length; i++)
        {
            float t = i / (float)SampleRate;
            float sum = 0f;
            for (int n = 0; n < notes.Length; n++)
            {
                float local = t - n * step;
                if (local < 0f)
                    break;
                float w = 2f * MathF.PI * notes[n] * local;
                float tone = MathF.Sin(w) + 0.3f * MathF.Sin(2f * w) + 0.12f * MathF.Sin(3f * w);
                // The last note rings longer: it is the one the player hears the level end on.
                float decay = n == notes.Length - 1 ? 0.2f : 0.12f;
                sum += tone * Attack(local, 0.005f) * MathF.Exp(-local / decay);
            }
            samples[i] = 0.3f * sum * Release(t, duration, 0.08f);
        }
        return new AudioClip("win", samples, SampleRate);
    }

    /// <summary>A falling tone with a slow vibrato, sinking an octave.</summary>
    public static AudioClip Lose()
    {
        const float duration = 0.5f;
        var samples = new float[(int)(duration * SampleRate)];
        double phase = 0;
        for (int i = 0; i < samples.Length; i++)
        {
            float t = i / (float)SampleRate;
            float freq = 440f * MathF.Pow(0.5f, t / duration) * (1f + 0.015f * MathF.Sin(2f * MathF.PI * 6f * t));
            phase += 2 * Math.PI * freq / SampleRate;
            float p = (float)phase;
            float tone = MathF.Sin(p) + MathF.Sin(3f * p) / 9f + MathF.Sin(5f * p) / 25f;
            float envelope = Attack(t, 0.01f) * Release(t, duration, 0.22f);
            samples[i] = 0.42f * tone * envelope;
        }
        return new AudioClip("lose", samples, SampleRate);
    }

    private static float Attack(float t, float length) => t >= length ? 1f : Smooth(t / length);

    private static float Release(float t, float duration, float length)
    {
        float left = duration - t;
        return left >= length ? 1f : Smooth(MathF.Max(0f, left) / length);
    }

    private static float Smooth(float x) => x * x * (3f - 2f * x);
}
