using Serplex.Engine;

namespace Serplex.Game.Scenes;

/// <summary>
/// The match's sound list, in <see cref="InGameSounds"/> order, synthesised once: a looping theme
/// and seven short effects. Clips never change after they are made, so every match shares them.
/// </summary>
public static class GameSounds
{
    public const int Rate = 22050;
    private static AudioClip[]? inGame;
    private static readonly object gate = new();

    public static AudioClip[] InGame()
    {
        lock (gate)
        {
            return inGame ??=
            [
                Theme(),
                Blip("Button", 880f, 0.06f, 0.5f),
                Sweep("PageEffect", 300f, 900f, 0.25f, 0.35f),
                Blip("EatFood", 1320f, 0.05f, 0.4f),
                Arpeggio("ResultPage", [523.25f, 415.30f, 349.23f, 261.63f], 0.16f, 0.45f),
                Arpeggio("ChallengeComplete", [523.25f, 659.25f, 783.99f, 1046.5f], 0.13f, 0.45f),
                Noise("playerBooster", 0.6f, 0.25f, 200f),
                Noise("AIBooster", 0.5f, 0.18f, 140f),
            ];
        }
    }

    // A calm minor groove, two bars of bass and lead, that loops without a click.
    private static AudioClip Theme()
    {
        float[] bass = [110f, 110f, 130.81f, 98f, 110f, 146.83f, 130.81f, 98f];
        float[] lead = [440f, 523.25f, 587.33f, 659.25f, 587.33f, 523.25f, 493.88f, 392f,
                        440f, 659.25f, 587.33f, 523.25f, 493.88f, 523.25f, 440f, 392f];
        const float beat = 0.5f;
        int n = (int)(bass.Length * beat * Rate);
        var s = new float[n];
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            int b = (int)(t / beat) % bass.Length;
            float tb = t - (int)(t / beat) * beat;
            float bassEnv = MathF.Exp(-tb * 3f);
            float v = 0.28f * bassEnv * Tri(bass[b] * t);
            int l = (int)(t / (beat / 2f)) % lead.Length;
            float tl = t - (int)(t / (beat / 2f)) * (beat / 2f);
            v += 0.12f * MathF.Exp(-tl * 6f) * MathF.Sin(2f * MathF.PI * lead[l] * t);
            s[i] = v;
        }
        return AudioClip.Create("BG", s, 1, Rate);
    }

    private static AudioClip Blip(string name, float freq, float length, float volume)
    {
        int n = (int)(length * Rate);
        var s = new float[n];
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            s[i] = volume * (1f - t / length) * MathF.Sin(2f * MathF.PI * freq * t);
        }
        return AudioClip.Create(name, s, 1, Rate);
    }

    private static AudioClip Sweep(string name, float from, float to, float length, float volume)
    {
        int n = (int)(length * Rate);
        var s = new float[n];
        float phase = 0f;
        for (int i = 0; i < n; i++)
        {
            float k = i / (float)n;
            phase += 2f * MathF.PI * (from + (to - from) * k) / Rate;
            s[i] = volume * MathF.Sin(MathF.PI * k) * MathF.Sin(phase);
        }
        return AudioClip.Create(name, s, 1, Rate);
    }

    private static AudioClip Arpeggio(string name, float[] notes, float noteLength, float volume)
    {
        int per = (int)(noteLength * Rate);
        var s = new float[per * notes.Length + per];
        for (int k = 0; k < notes.Length; k++)
        {
            // The last note rings twice as long.
            int len = k == notes.Length - 1 ? per * 2 : per;
            for (int i = 0; i < len; i++)
            {
                float t = i / (float)Rate;
                s[k * per + i] += volume * MathF.Exp(-t * 5f) * Tri(notes[k] * t);
            }
        }
        return AudioClip.Create(name, s, 1, Rate);
    }

    // Filtered noise with a low hum: the rush of a sprint.
    private static AudioClip Noise(string name, float length, float volume, float hum)
    {
        int n = (int)(length * Rate);
        var s = new float[n];
        uint x = 2463534242u;
        float low = 0f;
        for (int i = 0; i < n; i++)
        {
            x ^= x << 13; x ^= x >> 17; x ^= x << 5;
            float white = (x & 0xFFFF) / 32768f - 1f;
            low += (white - low) * 0.08f;
            float t = i / (float)Rate;
            float env = MathF.Min(1f, t * 20f) * MathF.Min(1f, (length - t) * 10f);
            s[i] = volume * env * (low + 0.3f * MathF.Sin(2f * MathF.PI * hum * t));
        }
        return AudioClip.Create(name, s, 1, Rate);
    }

    private static float Tri(float cycles)
    {
        float f = cycles - MathF.Floor(cycles);
        return 4f * MathF.Abs(f - 0.5f) - 1f;
    }
}
