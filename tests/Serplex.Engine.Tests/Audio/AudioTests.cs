/*
 * Checks AudioSource and AudioClip against a simulated clock and, in the last test, against a
 * recording backend. Setup makes a host and one source, the tests advance time with host.Step, and
 * each step counts as 1/60 s. The clips hold half a second of silence, so 30 steps play one
 * through. Position and playing state are read from the source itself, since most tests pass no
 * backend.
 */
using Serplex.Engine;
using Serplex.Engine.Hosting;

namespace Serplex.Engine.Tests;

public class AudioTests
{
    /// <summary>Keeps every call, to check what the engine tells the mixer.</summary>
    private sealed class LogBackend : IAudioBackend
    {
        /// <summary>
        /// Holds the calls as text in the order they arrive, so one comparison checks both the
        /// values and their sequence.
        /// </summary>
        public readonly List<string> Calls = new();
        private int next;
        /// <summary>
        /// Voice numbers start at 1 and are never reused.
        /// </summary>
        public int CreateVoice() { Calls.Add("create"); return ++next; }
        public void Play(int voice, AudioClip clip, bool loop, float volume, float startSeconds) => Calls.Add($"play {clip.Name} loop={loop} vol={volume:0.##} at={startSeconds:0.##}");
        public void PlayOneShot(int voice, AudioClip clip, float volume) => Calls.Add($"shot {clip.Name} vol={volume:0.##}");
        public void Stop(int voice) => Calls.Add("stop");
        public void Pause(int voice) => Calls.Add("pause");
        public void Resume(int voice) => Calls.Add("resume");
        public void SetVolume(int voice, float volume) => Calls.Add($"vol {volume:0.##}");
        public void SetLoop(int voice, bool loop) => Calls.Add($"loop {loop}");
        public void DestroyVoice(int voice) => Calls.Add("destroy");
    }

    // Half a second of silence at 1 kHz.
    private static AudioClip HalfSecond(string name = "c", int channels = 1) => AudioClip.Create(name, new float[500 * channels], channels, 1000);

    /// <summary>
    /// The host has to exist before the object is made, because the object joins the running host's
    /// world. The caller disposes the host.
    /// </summary>
    private static (HeadlessHost host, AudioSource src) Setup(IAudioBackend? backend = null)
    {
        var host = new HeadlessHost(new SceneList().Add("Empty", _ => { }), new HostOptions { Audio = backend });
        var src = new GameObject("speaker").AddComponent<AudioSource>();
        return (host, src);
    }

    [Fact]
    public void Clip_length_and_bad_formats()
    {
        // Stereo holds 1000 samples, and 1000 / 2 channels / 1000 Hz is still 0.5 s.
        Assert.Equal(0.5f, HalfSecond(channels: 2).Length);
        Assert.Throws<ArgumentOutOfRangeException>(() => AudioClip.Create("x", new float[4], 3, 1000));
        Assert.Throws<ArgumentOutOfRangeException>(() => AudioClip.Create("x", new float[4], 1, 0));
        // Five samples can't be shared evenly between two channels.
        Assert.Throws<ArgumentException>(() => AudioClip.Create("x", new float[5], 2, 1000));
    }

    [Fact]
    public void Non_looping_clip_stops_by_itself_after_its_length_even_with_time_frozen()
    {
        var (host, src) = Setup();
        using var _ = host;
        Time.TimeScale = 0f; // music runs on unscaled time
        src.Clip = HalfSecond();
        src.Play();
        // 29 steps are 0.483 s, just short of the end; the next one reaches 0.5 s, stops the clip
        // and sets the time back to 0.
        host.Step(29);
        Assert.True(src.IsPlaying);
        Assert.InRange(src.Time, 0.48f, 0.49f);
        host.Step();
        Assert.False(src.IsPlaying);
        Assert.Equal(0f, src.Time);
    }

    [Fact]
    public void Pause_holds_the_position_and_play_after_pause_continues()
    {
        var (host, src) = Setup();
        using var _ = host;
        src.Clip = HalfSecond();
        src.Play();
        host.Step(10);
        src.Pause();
        Assert.False(src.IsPlaying);
        // A hundred steps would outlast the clip three times over, so a position still near 10/60
        // s proves that the pause holds.
        host.Step(100);
        float held = src.Time;
        Assert.InRange(held, 0.16f, 0.17f);
        src.Play(); // continues, as UnPause does
        Assert.True(src.IsPlaying);
        Assert.Equal(held, src.Time);
        // Ten steps were played before the pause, so 19 more make 29 and the one after that ends
        // the clip.
        host.Step(19);
        Assert.True(src.IsPlaying);
        host.Step();
        Assert.False(src.IsPlaying);

        // Changing the clip forgets the pause: Play starts the new clip from its beginning.
        src.Play();
        host.Step(5);
        src.Pause();
        src.Clip = HalfSecond("other");
        src.Play();
        Assert.Equal(0f, src.Time);
    }

    [Fact]
    public void Looping_clip_keeps_playing_and_wraps_until_stopped()
    {
        var (host, src) = Setup();
        using var _ = host;
        src.Clip = HalfSecond();
        src.Loop = true;
        src.Play();
        // 45 steps are 0.75 s, which wraps once and leaves 0.25 s.
        host.Step(45);
        Assert.True(src.IsPlaying);
        Assert.InRange(src.Time, 0.24f, 0.26f);
        src.Stop();
        Assert.False(src.IsPlaying);
        Assert.Equal(0f, src.Time);
    }

    [Fact]
    public void One_shot_counts_as_playing_for_its_length_and_leaves_the_clip_alone()
    {
        var (host, src) = Setup();
        using var _ = host;
        src.PlayOneShot(HalfSecond("eat"), 0.2f);
        Assert.Null(src.Clip);
        Assert.True(src.IsPlaying);
        // No clip is set on the source, so its playing state here comes from the one-shot alone
        // and ends after 30 steps.
        host.Step(30);
        Assert.False(src.IsPlaying);
    }

    [Fact]
    public void Deactivated_object_stops_its_sound_and_an_inactive_one_cannot_start()
    {
        var (host, src) = Setup();
        using var _ = host;
        src.Clip = HalfSecond();
        src.Loop = true;
        src.Play();
        src.GameObject.SetActive(false);
        Assert.False(src.IsPlaying);
        src.Play();
        Assert.False(src.IsPlaying);
        // Waking the object doesn't bring the sound back, not even a looping one; it needs a new
        // call to Play.
        src.GameObject.SetActive(true);
        host.Step();
        Assert.False(src.IsPlaying);
    }

    [Fact]
    public void Backend_hears_final_volumes_and_every_state_change()
    {
        var backend = new LogBackend();
        var (host, src) = Setup(backend);
        using var _ = host;
        // Volume and loop set before Play cause no calls of their own; they arrive as arguments of
        // the play call.
        src.Volume = 0.5f;
        src.Clip = HalfSecond("bg");
        src.Loop = true;
        src.Play();
        // The backend gets the product of source and listener volume: 0.5 * 0.5 is 0.25. Muting
        // sends 0, and unmuting sends the product again.
        AudioListener.Volume = 0.5f;
        src.Mute = true;
        src.Mute = false;
        src.Pause();
        src.UnPause();
        src.Pause();
        src.Time = 0.25f; // a jump while paused is played from there on resume
        // After the jump a plain resume would go on from the old position, so the backend is told
        // to play again at 0.25.
        src.UnPause();
        // A one-shot is scaled by both volumes as well: 0.6 * 0.5 * 0.5 is 0.15.
        src.PlayOneShot(HalfSecond("btn"), 0.6f);
        src.Volume = 2f; // clamps to 1
        Behaviour.Destroy(src.GameObject);
        // After the step the voice must have been stopped and then destroyed, in that order.
        host.Step();
        Assert.Equal(
            ["create", "play bg loop=True vol=0.5 at=0", "vol 0.25", "vol 0", "vol 0.25", "pause", "resume",
             "pause", "play bg loop=True vol=0.25 at=0.25", "shot btn vol=0.15", "vol 0.5", "stop", "destroy"],
            backend.Calls);
    }
}
