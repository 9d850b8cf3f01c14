/*
 * Checks sound playback on a headless match host: which of the two effect channels takes a clip,
 * at what volume, and how music, missing clips and mute behave. Each test opens its own host
 * through MatchHost.Fixture, and all but the first install an AudioClipManager with a clip table
 * there. Calls then go in through the singletons, and the outcome is read back from the audio
 * channels.
 */
using Serplex.Engine;
using Serplex.Game;
using Serplex.Game.Scenes;

namespace Serplex.Game.Tests.Match;

public class SoundTests
{
    /// <summary>
    /// The sample count is the length times 22050, cut to a whole number, so 0.5 s gives 11025
    /// silent samples. That length decides how long a channel stays busy.
    /// </summary>
    private static AudioClip Clip(string name, float seconds) => AudioClip.Create(name, new float[(int)(seconds * 22050)], 1, 22050);

    private static AudioSource Channel(int i) => SoundManager.Instance.AudioSources![i].GetComponent<AudioSource>()!;

    [Fact]
    public void Two_effects_at_once_and_a_third_is_dropped_until_one_ends()
    {
        using var host = MatchHost.Fixture(_ => { });
        var sm = SoundManager.Instance;
        sm.PlayAudioClip(Clip("a", 0.5f));
        sm.PlayAudioClip(Clip("b", 1f));
        sm.PlayAudioClip(Clip("c", 0.2f));
        Assert.Equal(2, sm.AudioSources!.Count);
        Assert.Equal(["a", "b"], new[] { Channel(0).Clip!.Name, Channel(1).Clip!.Name });
        Assert.All(sm.AudioSources, ch => Assert.True(ch.isPlayingClip));

        // The first channel is busy for its whole clip, then takes the next sound.
        host.StepSeconds(0.45);
        // At 0.45 s clip a (0.5 s) and clip b (1 s) both still run, so d finds no channel and is
        // dropped.
        sm.PlayAudioClip(Clip("d", 0.2f));
        Assert.Equal("a", Channel(0).Clip!.Name);
        // This brings the time to 0.55 s, past the end of a but not of b, so e can only land on
        // channel 0.
        host.StepSeconds(0.1);
        sm.PlayAudioClip(Clip("e", 0.2f));
        Assert.Equal("e", Channel(0).Clip!.Name);
        Assert.Equal("b", Channel(1).Clip!.Name);
    }

    [Theory]
    [InlineData(InGameSounds.EatFood, 0.2f)]
    [InlineData(InGameSounds.ResultPage, 0.7f)]
    [InlineData(InGameSounds.Button, 1f)]
    [InlineData(InGameSounds.ChallengeComplete, 1f)]
    public void Match_sounds_play_at_their_volume(InGameSounds sound, float volume)
    {
        using var host = MatchHost.Fixture(_ => new GameObject("Sounds").AddComponent<AudioClipManager>().Sounds = GameSounds.InGame());
        AudioClipManager.Instance!.Play(sound);
        Assert.Equal(sound.ToString(), Channel(0).Clip!.Name);
        Assert.Equal(volume, Channel(0).Volume, 3);
    }

    [Theory]
    [InlineData(MenuSounds.LoadingIn, 0.6f)]
    [InlineData(MenuSounds.LoadingOut, 0.6f)]
    [InlineData(MenuSounds.Button, 1f)]
    public void Menu_sounds_and_plain_indices_use_their_own_volumes(MenuSounds sound, float volume)
    {
        using var host = MatchHost.Fixture(_ => new GameObject("Sounds").AddComponent<AudioClipManager>().Sounds = GameSounds.InGame());
        AudioClipManager.Instance!.Play(sound);
        Assert.Equal(volume, Channel(0).Volume, 3);
        // The cast picks the overload for plain indices, which plays at 1 whatever volume the enum
        // value has. No frame has passed, so the first sound still holds channel 0 and this one
        // goes to channel 1.
        AudioClipManager.Instance.Play((int)sound);
        Assert.Equal(1f, Channel(1).Volume, 3);
    }

    [Fact]
    public void Index_zero_goes_to_the_music_player_and_restarts_it()
    {
        using var host = MatchHost.Fixture(_ => new GameObject("Sounds").AddComponent<AudioClipManager>().Sounds = GameSounds.InGame());
        var music = BGSoundManager.Instance.Source;
        AudioClipManager.Instance!.Play(InGameSounds.BG);
        Assert.True(music.IsPlaying);
        Assert.True(music.Loop);
        Assert.Equal(0.75f, music.Volume, 3);
        // Playing for a second moves the music off zero, so the zero read below proves a restart.
        host.StepSeconds(1);
        AudioClipManager.Instance.Play(0);
        Assert.Equal(0f, music.Time, 3);
        Assert.All(SoundManager.Instance.AudioSources!, c => Assert.False(c.isPlayingClip));
    }

    [Fact]
    public void Missing_clips_play_nothing_and_muting_first_mutes_both_channels()
    {
        using var host = MatchHost.Fixture(_ => new GameObject("Sounds").AddComponent<AudioClipManager>().Sounds = [null, null]);
        // Mute is set before anything has played, so both channels must take it without ever
        // having had a clip.
        SoundManager.Instance.IsMute = true;
        AudioClipManager.Instance!.Play(1);
        AudioClipManager.Instance.Play(InGameSounds.AIBooster);
        Assert.False(AudioClipManager.Instance.canPlay(1));
        Assert.All(SoundManager.Instance.AudioSources!, ch => Assert.False(ch.isPlayingClip));
        Assert.True(Channel(0).Mute);
        Assert.True(Channel(1).Mute);
    }
}
