/*
 * Measures the in-game clips sample by sample, so a badly shaped sound fails without anyone
 * listening. The clip list is indexed by the InGameSounds value, and each clip has to carry that
 * value's name. Loudness, jumps between samples and the clip's ends are checked for every value;
 * the two boosters also need a steady level.
 */
using Serplex.Engine;
using Serplex.Game;
using Serplex.Game.Scenes;

namespace Serplex.Game.Tests.Scenes;

public class GameSoundsTests
{
    public static TheoryData<InGameSounds> All()
    {
        var data = new TheoryData<InGameSounds>();
        foreach (var s in Enum.GetValues<InGameSounds>()) data.Add(s);
        return data;
    }

    private static bool Loops(InGameSounds s) => s is InGameSounds.BG or InGameSounds.playerBooster or InGameSounds.AIBooster;

    [Theory]
    [MemberData(nameof(All))]
    public void Every_clip_is_loud_enough_and_free_of_clicks(InGameSounds sound)
    {
        var clip = GameSounds.InGame()[(int)sound];
        var s = clip.Samples;
        Assert.Equal(sound.ToString(), clip.Name);
        Assert.Equal(1, clip.Channels);

        float peak = s.Max(MathF.Abs);
        if (sound == InGameSounds.BG) Assert.InRange(peak, 0.3f, 0.6f);
        else Assert.InRange(peak, 0.85f, 0.95f);

        // A click is a jump far beyond what the clip's own tones move in one sample.
        float step = 0f;
        for (int i = 1; i < s.Length; i++) step = MathF.Max(step, MathF.Abs(s[i] - s[i - 1]));
        Assert.True(step < 0.4f, $"{sound}: a step of {step:0.000} between two samples");

        if (Loops(sound))
        {
            // The end of a loop runs straight into its start, so the jump from last to first
            // sample may be no larger than the biggest step inside the clip.
            float seam = MathF.Abs(s[0] - s[^1]);
            Assert.True(seam <= step, $"{sound}: the loop jumps {seam:0.000} at its seam");
        }
        else
        {
            // A clip played once starts from silence and returns to it, so both ends must lie near
            // zero.
            Assert.True(MathF.Abs(s[0]) < 0.02f && MathF.Abs(s[^1]) < 0.02f, $"{sound}: starts at {s[0]:0.000}, ends at {s[^1]:0.000}");
        }
    }

    [Theory]
    [InlineData(InGameSounds.playerBooster)]
    [InlineData(InGameSounds.AIBooster)]
    public void A_held_sprint_sounds_steady_through_its_loop(InGameSounds sound)
    {
        var s = GameSounds.InGame()[(int)sound].Samples;
        int tenth = s.Length / 10;
        static float Rms(ReadOnlySpan<float> part)
        {
            double sum = 0;
            foreach (float v in part) sum += v * v;
            return (float)Math.Sqrt(sum / part.Length);
        }
        float middle = Rms(s.AsSpan(4 * tenth, 2 * tenth));
        // Three decibels either way allow an edge level of about 0.71 to 1.41 times that of the
        // middle fifth.
        foreach (float edge in new[] { Rms(s.AsSpan(0, tenth)), Rms(s.AsSpan(s.Length - tenth, tenth)) })
            Assert.InRange(20f * MathF.Log10(edge / middle), -3f, 3f);
    }
}
