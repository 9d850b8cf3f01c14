using Serplex.Desktop;
using Serplex.Engine;

namespace Serplex.Desktop.Tests;

public class SoundMixerTests
{
    private const int Rate = 22050;

    // A whole number of sine cycles, so it loops seamlessly by itself.
    private static AudioClip Tone(float seconds = 0.1f, float level = 0.8f)
    {
        int n = (int)(seconds * Rate);
        var s = new float[n];
        for (int i = 0; i < n; i++) s[i] = level * MathF.Sin(2f * MathF.PI * 490f * i / Rate);
        return AudioClip.Create("tone", s, 1, Rate);
    }

    private static AudioClip Level(float level, float seconds = 0.5f)
        => AudioClip.Create("dc", Enumerable.Repeat(level, (int)(seconds * Rate)).ToArray(), 1, Rate);

    private static float[] Render(SoundMixer m, float seconds, int block = 512)
    {
        var all = new float[(int)(seconds * SoundMixer.Rate)];
        for (int at = 0; at < all.Length; at += block) m.Render(all.AsSpan(at, Math.Min(block, all.Length - at)));
        return all;
    }

    private static float LargestStep(float[] s, float before = 0f)
    {
        float worst = MathF.Abs(s[0] - before);
        for (int i = 1; i < s.Length; i++) worst = MathF.Max(worst, MathF.Abs(s[i] - s[i - 1]));
        return worst;
    }

    // A 490 Hz sine at 0.8 moves at most this much between two output samples.
    private static readonly float ToneStep = 0.8f * 2f * MathF.PI * 490f / SoundMixer.Rate * 1.05f;

    [Fact]
    public void A_looping_clip_plays_on_without_gaps_or_steps()
    {
        var m = new SoundMixer();
        int v = m.CreateVoice();
        m.Play(v, Tone(), loop: true, volume: 1f, startSeconds: 0f);
        var out1 = Render(m, 1.0f, block: 441); // ten loops, block edges away from the seams

        Assert.True(LargestStep(out1) <= ToneStep, $"step {LargestStep(out1)}");
        // No stretch of silence anywhere: a sine at 490 Hz crosses its peak every 45 samples.
        int quiet = 0, longest = 0;
        foreach (float x in out1) { quiet = MathF.Abs(x) < 0.05f ? quiet + 1 : 0; longest = Math.Max(longest, quiet); }
        Assert.True(longest < 10, $"silent for {longest} samples");
    }

    [Fact]
    public void Stopping_restarting_and_pausing_fade_instead_of_clicking()
    {
        var m = new SoundMixer();
        int v = m.CreateVoice();
        m.Play(v, Level(0.9f, 2f), loop: false, volume: 1f, startSeconds: 0f);
        var a = Render(m, 0.05f);
        // The same sound again while it plays, as a reused channel does.
        m.Play(v, Level(-0.9f, 2f), loop: false, volume: 1f, startSeconds: 0.3f);
        var b = Render(m, 0.05f);
        m.Pause(v);
        var c = Render(m, 0.05f);
        m.Resume(v);
        var d = Render(m, 0.05f);
        m.SetVolume(v, 0.2f);
        var e = Render(m, 0.05f);
        m.Stop(v);
        var f = Render(m, 0.05f);

        float ramp = 1f / (SoundMixer.RampSeconds * SoundMixer.Rate);
        var all = a.Concat(b).Concat(c).Concat(d).Concat(e).Concat(f).ToArray();
        // The very first sample starts the clip's own level; after that every change is a ramp.
        Assert.True(LargestStep(all[1..], all[0]) <= 2f * ramp * 0.9f + 1e-4f, $"step {LargestStep(all[1..], all[0])}");
        Assert.Equal(0f, c[^1]);
        Assert.Equal(-0.9f, d[^1], 3);
        Assert.Equal(-0.18f, e[^1], 3);
        Assert.Equal(0f, f[^1]);
        Assert.False(m.Sounding);
    }

    [Fact]
    public void One_shots_overlap_end_by_themselves_and_the_mix_never_clips()
    {
        var m = new SoundMixer();
        int v = m.CreateVoice();
        var clip = Level(0.7f, 0.1f);
        m.PlayOneShot(v, clip, 1f);
        m.PlayOneShot(v, clip, 1f);
        var loud = Render(m, 0.05f);
        Assert.InRange(loud.Max(), 0.9f, SoundMixer.Ceiling);
        Render(m, 0.1f);
        Assert.False(m.Sounding);

        // A clip at another rate plays for its own length.
        var fast = AudioClip.Create("fast", Enumerable.Repeat(0.5f, 4410).ToArray(), 1, 44100);
        m.PlayOneShot(v, fast, 1f);
        var played = Render(m, 0.2f);
        Assert.InRange(played.Count(x => x > 0.25f), 4400, 4420);
        m.DestroyVoice(v);
        m.Play(v, clip, true, 1f, 0f); // a destroyed voice takes calls and plays nothing
        Assert.All(Render(m, 0.01f), x => Assert.Equal(0f, x));
    }

    [Fact]
    public void With_no_sound_device_plays_start_nothing_and_keep_nothing()
    {
        // Never opened: the device is missing, so nothing mixes the plays away.
        using var audio = new RaylibAudio();
        int v = audio.CreateVoice();
        var clip = Tone();
        audio.Play(v, clip, false, 1f, 0f);
        audio.PlayOneShot(v, clip, 1f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++)
        {
            audio.Play(v, clip, false, 1f, 0f);
            audio.PlayOneShot(v, clip, 0.2f);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.False(audio.Sounding);
    }
}
