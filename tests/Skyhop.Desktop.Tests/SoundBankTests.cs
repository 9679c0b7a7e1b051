/*
 * Checks the sounds that SoundBank makes by measuring their samples, without playing them.
 * Registered puts the clips in a fresh Assets and fetches one by its path. Range, peak, ends and
 * steps between samples are then tested directly, while pitch is judged by counting how often the
 * wave changes sign.
 */
using Skyhop.Desktop.Backend;
using Skyhop.Engine;

namespace Skyhop.Desktop.Tests;

public class SoundBankTests
{
    public static TheoryData<string, float, float> Clips => new()
    {
        { SoundBank.BouncePath, 0.12f, 0.2f },
        { SoundBank.WinPath, 0.5f, 0.7f },
        { SoundBank.LosePath, 0.4f, 0.6f },
    };

    /// <summary>
    /// A path that SoundBank does not register throws here, so the tests never go on with a null
    /// clip.
    /// </summary>
    private static AudioClip Registered(string path)
    {
        var assets = new Assets();
        SoundBank.Register(assets);
        return assets.TryGet<AudioClip>(path) ?? throw new InvalidOperationException($"{path} is not registered");
    }

    [Theory]
    [MemberData(nameof(Clips))]
    public void Each_clip_is_registered_at_its_path_with_a_short_audible_body_that_starts_and_ends_in_silence(string path, float shortest, float longest)
    {
        var clip = Registered(path);
        Assert.Equal(SoundBank.SampleRate, clip.SampleRate);
        Assert.InRange(clip.Duration, shortest, longest);
        var s = clip.Samples;
        Assert.All(s, v => Assert.True(float.IsFinite(v) && MathF.Abs(v) <= 1f, $"sample {v} is out of range"));
        float peak = s.Max(MathF.Abs);
        Assert.InRange(peak, 0.2f, 1f);
        Assert.True(MathF.Abs(s[0]) < 0.01f && MathF.Abs(s[^1]) < 0.01f, $"ends: {s[0]}, {s[^1]}");
        // A click is a jump between neighbouring samples far beyond what the tone itself makes.
        float jump = 0f;
        for (int i = 1; i < s.Length; i++)
            jump = MathF.Max(jump, MathF.Abs(s[i] - s[i - 1]));
        Assert.True(jump < 0.2f, $"largest step between samples: {jump}");
    }

    [Theory]
    [InlineData(SoundBank.WinPath, true)]
    [InlineData(SoundBank.LosePath, false)]
    [InlineData(SoundBank.BouncePath, true)]
    public void The_win_rises_the_loss_falls_and_the_bounce_springs_up(string path, bool rises)
    {
        var s = Registered(path).Samples;
        // With 1000 samples, the first stretch is 0 to 250 and the second 500 to 750; the last
        // quarter is left out.
        int quarter = s.Length / 4;
        double early = CrossingsPerSecond(s, 0, quarter);
        double late = CrossingsPerSecond(s, s.Length - 2 * quarter, s.Length - quarter);
        // The pitch has to change by a clear factor: from 400 crossings a second, a rise must pass
        // 480 and a fall must go below about 333.
        if (rises)
            Assert.True(late > early * 1.2, $"pitch {early:F0} then {late:F0}");
        else
            Assert.True(late < early / 1.2, $"pitch {early:F0} then {late:F0}");
    }

    [Fact]
    public void The_clips_are_the_same_every_time_so_headless_runs_repeat()
    {
        // Each clip is made twice and the arrays are compared element by element.
        Assert.Equal(SoundBank.Bounce().Samples, SoundBank.Bounce().Samples);
        Assert.Equal(SoundBank.Win().Samples, SoundBank.Win().Samples);
    }

    private static double CrossingsPerSecond(float[] s, int from, int to)
    {
        int crossings = 0;
        // A sample of exactly zero counts as positive. A plain tone crosses twice a cycle, so 440
        // Hz gives about 880; only the ratio of two stretches is used, so the doubling does not
        // matter.
        for (int i = from + 1; i < to; i++)
        {
            if ((s[i - 1] < 0f) != (s[i] < 0f))
                crossings++;
        }
        return crossings / ((to - from) / (double)SoundBank.SampleRate);
    }
}
