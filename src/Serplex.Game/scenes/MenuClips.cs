using Serplex.Engine;

namespace Serplex.Game.Scenes;

/// <summary>
/// The menu scenes' sound list, in <see cref="MenuSounds"/> order, made once at start-up: a bright
/// looping theme and seven short effects, kept soft so that a click at full volume sits under the music.
/// </summary>
public static class MenuClips
{
    private const int Rate = 22050;
    private static AudioClip[]? clips;
    private static readonly object gate = new();

    public static AudioClip[] Create()
    {
        lock (gate)
        {
            return clips ??=
            [
                Theme(),
                Tone("Button", [(1046.5f, 0f)], 0.07f, 0.35f, 40f),
                Glide("Loading", 420f, 840f, 0.3f, 0.3f),
                Tone("LoadingIn", [(783.99f, 0f), (1174.66f, 0.07f)], 0.22f, 0.4f, 14f),
                Glide("LoadingOut", 840f, 420f, 0.3f, 0.3f),
                Tone("MenuIntro", [(523.25f, 0f), (659.25f, 0.1f), (783.99f, 0.2f), (1046.5f, 0.3f)], 0.75f, 0.35f, 5f),
                Tone("CharacterSound", [(659.25f, 0f), (987.77f, 0.06f)], 0.3f, 0.4f, 10f),
                Tone("VSSound", [(130.81f, 0f), (196f, 0f), (261.63f, 0.05f)], 0.5f, 0.5f, 6f),
            ];
        }
    }

    // Four bars in C major over a walking bass, with a soft plucked lead; the loop ends where it starts.
    private static AudioClip Theme()
    {
        float[] chords = [130.81f, 110f, 87.31f, 98f];
        float[] lead = [659.25f, 783.99f, 880f, 783.99f, 659.25f, 587.33f, 523.25f, 587.33f,
                        698.46f, 659.25f, 587.33f, 523.25f, 587.33f, 659.25f, 587.33f, 493.88f];
        const float bar = 2f, step = bar / 4f;
        int n = (int)(chords.Length * bar * Rate);
        var s = new float[n];
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            float root = chords[(int)(t / bar) % chords.Length];
            float inBeat = t % (step * 0.5f);
            float bass = 0.2f * MathF.Exp(-inBeat * 4f) * MathF.Sin(2f * MathF.PI * root * t);
            float pad = 0.05f * (MathF.Sin(2f * MathF.PI * root * 2f * t) + MathF.Sin(2f * MathF.PI * root * 3f * t));
            int note = (int)(t / step) % lead.Length;
            float inNote = t % step;
            float pluck = 0.1f * MathF.Exp(-inNote * 5f) * MathF.Sin(2f * MathF.PI * lead[note] * t);
            s[i] = bass + pad + pluck;
        }
        return AudioClip.Create("BG", s, 1, Rate);
    }

    /// <summary>Bell-like notes, each (frequency, start in seconds), fading at <paramref name="decay"/> per second.</summary>
    private static AudioClip Tone(string name, (float freq, float at)[] notes, float length, float volume, float decay)
    {
        var s = new float[(int)(length * Rate)];
        foreach (var (freq, at) in notes)
        {
            for (int i = (int)(at * Rate); i < s.Length; i++)
            {
                float t = i / (float)Rate - at;
                // A short attack keeps the start free of clicks.
                float env = MathF.Min(1f, t * 400f) * MathF.Exp(-t * decay);
                s[i] += volume * env * (MathF.Sin(2f * MathF.PI * freq * t) + 0.3f * MathF.Sin(4f * MathF.PI * freq * t)) / notes.Length;
            }
        }
        return AudioClip.Create(name, s, 1, Rate);
    }

    /// <summary>A smooth swoop from one pitch to another.</summary>
    private static AudioClip Glide(string name, float from, float to, float length, float volume)
    {
        var s = new float[(int)(length * Rate)];
        double phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float k = i / (float)s.Length;
            phase += 2.0 * Math.PI * (from * MathF.Pow(to / from, k)) / Rate;
            s[i] = volume * MathF.Sin(MathF.PI * k) * (float)Math.Sin(phase);
        }
        return AudioClip.Create(name, s, 1, Rate);
    }
}
