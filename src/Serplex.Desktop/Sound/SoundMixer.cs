using Serplex.Engine;

namespace Serplex.Desktop;

/// <summary>
/// The game's own mixer: every voice and one-shot is summed here into one mono stream that the
/// sound device pulls. Loops wrap inside the mix, so they never leave a gap; starts, stops, pauses
/// and volume changes ramp over a few milliseconds, so nothing clicks. Called from the game thread
/// and the sound device's thread alike; <see cref="Render"/> allocates nothing.
/// </summary>
public sealed class SoundMixer : IAudioBackend
{
    public const int Rate = 44100;
    /// <summary>How long a start, stop, pause or volume change takes to come in or fade out.</summary>
    public const float RampSeconds = 0.004f;
    private const float RampStep = 1f / (RampSeconds * Rate);

    private sealed class Playing
    {
        public AudioClip Clip = null!;
        public double Position, Step; // in the clip's frames
        public bool Loop, Releasing;
        public float Volume, Gain;
    }

    private sealed class Voice
    {
        public Playing? Main;
        public readonly List<Playing> Shots = new();
        public bool Paused;
        public float Hold = 1f; // pause fade: 1 sounding, 0 held still
        public float Volume = 1f;
    }

    private readonly object gate = new();
    private readonly Dictionary<int, Voice> voices = new();
    private readonly List<Voice> order = new();
    // Fading-out plays of voices that started something else or were destroyed.
    private readonly List<Playing> tails = new();
    private readonly Stack<Playing> spare = new();
    private int nextVoice;

    public int CreateVoice()
    {
        lock (gate)
        {
            int id = ++nextVoice;
            var v = new Voice();
            voices[id] = v;
            order.Add(v);
            return id;
        }
    }

    public void Play(int voice, AudioClip clip, bool loop, float volume, float startSeconds)
    {
        lock (gate)
        {
            if (!voices.TryGetValue(voice, out var v)) return;
            Release(v.Main, v.Paused && v.Hold <= 0f);
            v.Main = Start(clip, loop, volume, startSeconds);
            v.Volume = volume;
            v.Paused = false;
            v.Hold = 1f;
        }
    }

    public void PlayOneShot(int voice, AudioClip clip, float volume)
    {
        lock (gate)
        {
            if (!voices.TryGetValue(voice, out var v)) return;
            v.Shots.Add(Start(clip, false, volume, 0f));
        }
    }

    public void Stop(int voice)
    {
        lock (gate)
        {
            if (!voices.TryGetValue(voice, out var v)) return;
            StopAll(v);
        }
    }

    public void Pause(int voice)
    {
        lock (gate) { if (voices.TryGetValue(voice, out var v)) v.Paused = true; }
    }

    public void Resume(int voice)
    {
        lock (gate) { if (voices.TryGetValue(voice, out var v)) v.Paused = false; }
    }

    public void SetVolume(int voice, float volume)
    {
        lock (gate)
        {
            if (!voices.TryGetValue(voice, out var v)) return;
            v.Volume = volume;
            if (v.Main != null) v.Main.Volume = Math.Clamp(volume, 0f, 1f);
        }
    }

    public void SetLoop(int voice, bool loop)
    {
        lock (gate)
        {
            if (voices.TryGetValue(voice, out var v) && v.Main != null) v.Main.Loop = loop;
        }
    }

    public void DestroyVoice(int voice)
    {
        lock (gate)
        {
            if (!voices.Remove(voice, out var v)) return;
            StopAll(v);
            order.Remove(v);
        }
    }

    /// <summary>True while anything is audible or fading (for tests and the closing log).</summary>
    public bool Sounding
    {
        get
        {
            lock (gate)
            {
                if (tails.Count > 0) return true;
                foreach (var v in order)
                    if ((v.Main != null || v.Shots.Count > 0) && !(v.Paused && v.Hold <= 0f)) return true;
                return false;
            }
        }
    }

    /// <summary>Mixes the next output.Length samples (mono, <see cref="Rate"/> per second), never past <see cref="Ceiling"/>.</summary>
    public void Render(Span<float> output)
    {
        output.Clear();
        lock (gate)
        {
            for (int i = 0; i < order.Count; i++)
            {
                var v = order[i];
                if (v.Paused && v.Hold <= 0f) continue;
                if (v.Main != null && Mix(v.Main, output, v)) { Recycle(v.Main); v.Main = null; }
                for (int k = v.Shots.Count - 1; k >= 0; k--)
                {
                    if (!Mix(v.Shots[k], output, v)) continue;
                    Recycle(v.Shots[k]);
                    v.Shots.RemoveAt(k);
                }
                v.Hold = HoldAfter(v, output.Length);
            }
            for (int k = tails.Count - 1; k >= 0; k--)
            {
                if (!Mix(tails[k], output, null)) continue;
                Recycle(tails[k]);
                tails.RemoveAt(k);
            }
        }
        Limit(output);
    }

    /// <summary>The loudest the mix may get; sounds that add up past it are turned down together.</summary>
    public const float Ceiling = 0.98f;
    // The limiter lets go over about a tenth of a second.
    private static readonly float LimiterRecovery = 1f - MathF.Exp(-1f / (0.1f * Rate));
    private float limiterGain = 1f;

    // Overlapping sounds turn down at once and come back slowly, instead of clipping.
    private void Limit(Span<float> output)
    {
        float g = limiterGain;
        for (int i = 0; i < output.Length; i++)
        {
            float a = MathF.Abs(output[i]);
            if (a * g > Ceiling) g = Ceiling / a;
            output[i] = Math.Clamp(output[i] * g, -Ceiling, Ceiling);
            g += (1f - g) * LimiterRecovery;
        }
        limiterGain = g;
    }

    // Adds one play into the output; true when it has finished (its end, or faded out).
    private static bool Mix(Playing p, Span<float> output, Voice? v)
    {
        var clip = p.Clip;
        var s = clip.Samples;
        int frames = clip.SampleFrames, ch = clip.Channels;
        if (frames == 0) return true;
        float target = p.Releasing ? 0f : p.Volume;
        // A pausing voice fades from where it is, across this block.
        float hold = v?.Hold ?? 1f, holdTo = v != null ? HoldAfter(v, output.Length) : 1f;
        for (int i = 0; i < output.Length; i++)
        {
            if (p.Gain < target) p.Gain = MathF.Min(target, p.Gain + RampStep);
            else if (p.Gain > target) p.Gain = MathF.Max(target, p.Gain - RampStep);
            if (p.Releasing && p.Gain <= 0f) return true;
            int a = (int)p.Position;
            float t = (float)(p.Position - a);
            int b = a + 1;
            if (b >= frames) b = p.Loop ? 0 : -1;
            float x = Sample(s, a, ch), y = b >= 0 ? Sample(s, b, ch) : 0f;
            float h = holdTo == hold ? hold : hold + (holdTo - hold) * i / output.Length;
            output[i] += (x + (y - x) * t) * p.Gain * h;
            p.Position += p.Step * (h > 0f ? 1 : 0);
            if (p.Position >= frames)
            {
                if (!p.Loop) return true;
                p.Position -= frames;
            }
        }
        return false;
    }

    // Pausing fades the voice out over one ramp and resuming fades it back in.
    private static float HoldAfter(Voice v, int samples)
        => v.Paused ? MathF.Max(0f, v.Hold - RampStep * samples) : MathF.Min(1f, v.Hold + RampStep * samples);

    private static float Sample(float[] s, int frame, int ch)
    {
        if (ch == 1) return s[frame];
        float sum = 0f;
        for (int c = 0; c < ch; c++) sum += s[frame * ch + c];
        return sum / ch;
    }

    private Playing Start(AudioClip clip, bool loop, float volume, float startSeconds)
    {
        var p = spare.Count > 0 ? spare.Pop() : new Playing();
        p.Clip = clip;
        p.Loop = loop;
        p.Volume = Math.Clamp(volume, 0f, 1f);
        p.Step = (double)clip.Frequency / Rate;
        p.Position = startSeconds > 0f ? Math.Min(startSeconds * clip.Frequency, Math.Max(0, clip.SampleFrames - 1)) : 0;
        p.Releasing = false;
        // From the very start the clip comes in at once; from a point inside it, it ramps in.
        p.Gain = p.Position > 0 ? 0f : p.Volume;
        return p;
    }

    private void StopAll(Voice v)
    {
        // Paused and already silent: nothing to fade.
        bool silent = v.Paused && v.Hold <= 0f;
        Release(v.Main, silent);
        v.Main = null;
        foreach (var s in v.Shots) Release(s, silent);
        v.Shots.Clear();
        v.Paused = false;
        v.Hold = 1f;
    }

    // A stopped sound fades out instead of being cut mid-wave.
    private void Release(Playing? p, bool silent = false)
    {
        if (p == null) return;
        if (silent) { Recycle(p); return; }
        p.Releasing = true;
        tails.Add(p);
    }

    private void Recycle(Playing p)
    {
        p.Clip = null!;
        spare.Push(p);
    }
}
