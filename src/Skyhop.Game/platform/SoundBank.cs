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
    public const string MusicPath = "Sounds/music";

    /// <summary>Makes the clips and registers them under their content paths.</summary>
    public static void Register(Assets assets)
    {
        // Made on other cores while the window opens; the first scene that names a clip waits for it.
        assets.Register(BouncePath, Task.Run(Bounce));
        assets.Register(WinPath, Task.Run(Win));
        assets.Register(LosePath, Task.Run(Lose));
        assets.Register(MusicPath, Task.Run(Music));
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
        return new AudioClip("bounce", samples, SampleRate) { PitchVariation = 0.06f };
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
        return new AudioClip("win", samples, SampleRate) { DucksMusic = true };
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

    /// <summary>
    /// A calm loop of four soft chords with a slow plucked line over them, quiet by design; each chord
    /// swells in and out within its own bar, so the loop's seam falls on silence and never clicks.
    /// </summary>
    public static AudioClip Music()
    {
        const float bar = 2.4f;
        // C major, A minor, F major, G major, as frequencies of their three notes.
        float[][] chords =
        {
            new[] { 261.63f, 329.63f, 392.00f },
            new[] { 220.00f, 261.63f, 329.63f },
            new[] { 174.61f, 220.00f, 261.63f },
            new[] { 196.00f, 246.94f, 293.66f },
        };
        float duration = bar * chords.Length;
        var samples = new float[(int)(duration * SampleRate)];
        for (int i = 0; i < samples.Length; i++)
        {
            float t = i / (float)SampleRate;
            int c = Math.Min((int)(t / bar), chords.Length - 1);
            float local = t - c * bar;
            float pad = 0f;
            foreach (float f in chords[c])
                pad += MathF.Sin(2f * MathF.PI * f * t) + 0.15f * MathF.Sin(4f * MathF.PI * f * t);
            float swell = MathF.Sin(MathF.PI * local / bar);
            // Four plucks a bar, rising through the chord.
            float beat = bar / 4f;
            int n = (int)(local / beat);
            float since = local - n * beat;
            float note = chords[c][n % 3] * 2f;
            float pluck = MathF.Sin(2f * MathF.PI * note * since) * MathF.Exp(-since / 0.18f) * Attack(since, 0.01f);
            samples[i] = 0.06f * pad * swell * swell + 0.08f * pluck * swell;
        }
        return new AudioClip("music", samples, SampleRate);
    }

    private static float Attack(float t, float length) => t >= length ? 1f : Smooth(t / length);

    private static float Release(float t, float duration, float length)
    {
        float left = duration - t;
        return left >= length ? 1f : Smooth(MathF.Max(0f, left) / length);
    }

    private static float Smooth(float x) => x * x * (3f - 2f * x);
}
