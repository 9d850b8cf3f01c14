namespace Serplex.Engine;

/// <summary>
/// Plays clips from an object. One clip at a time through Play (optionally looping) plus any
/// number of overlapping one-shots. Its clock is unscaled time, advanced at the start of each
/// frame: a non-looping clip stops by itself once its length has passed. Deactivating or
/// destroying the object stops it.
/// </summary>
public sealed class AudioSource : Component
{
    private AudioClip? clip;
    private bool loop, mute, playing, paused, seekPending;
    private float volume = 1f;
    private double time;        // play position of the clip, seconds
    private double oneShotLeft; // seconds until the last one-shot ends
    private int voice = -1;
    private AudioSystem? system;
    internal bool inSounding;

    /// <summary>The clip Play starts. Changing it stops the source.</summary>
    public AudioClip? Clip
    {
        get => clip;
        set
        {
            if (ReferenceEquals(clip, value)) return;
            StopClip();
            clip = value;
        }
    }

    public bool Loop
    {
        get => loop;
        set
        {
            if (loop == value) return;
            loop = value;
            if (voice >= 0) system!.Backend.SetLoop(voice, value);
        }
    }

    /// <summary>0..1 (clamped).</summary>
    public float Volume
    {
        get => volume;
        set
        {
            float v = Math.Clamp(value, 0f, 1f);
            if (v == volume) return;
            volume = v;
            PushVolume();
        }
    }

    /// <summary>A muted source keeps playing (its time runs) but is silent.</summary>
    public bool Mute
    {
        get => mute;
        set
        {
            if (mute == value) return;
            mute = value;
            PushVolume();
        }
    }

    /// <summary>True while the clip plays or a one-shot is still sounding; false while paused.</summary>
    public bool IsPlaying => !paused && (playing || oneShotLeft > 0);

    /// <summary>True between Pause and UnPause (or Play, or Stop).</summary>
    public bool IsPaused => paused;

    /// <summary>Play position of the clip in seconds (0 when stopped). Setting it while playing jumps there.</summary>
    public float Time
    {
        get => (float)time;
        set
        {
            if (clip == null) return;
            time = Math.Clamp(value, 0.0, clip.Length);
            if (!playing) return;
            if (paused) seekPending = true; // the mixer is told on UnPause
            else Backend.Play(Voice(), clip, loop, EffectiveVolume, (float)time);
        }
    }

    /// <summary>Plays the clip from the start, or, when paused, continues where it was paused.
    /// Nothing happens without a clip or on an inactive object.</summary>
    public void Play()
    {
        if (clip == null || !GameObject.ActiveInHierarchy) return;
        if (paused && playing) { UnPause(); return; }
        paused = seekPending = false;
        playing = true;
        time = 0;
        Backend.Play(Voice(), clip, loop, EffectiveVolume, 0f);
        Sys.SetSounding(this, true);
    }

    /// <summary>Plays a clip once at volume x <paramref name="volumeScale"/> without touching Clip.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot == null || !GameObject.ActiveInHierarchy) return;
        Backend.PlayOneShot(Voice(), oneShot, EffectiveVolume * Math.Clamp(volumeScale, 0f, 1f));
        oneShotLeft = Math.Max(oneShotLeft, oneShot.Length);
        if (!paused) Sys.SetSounding(this, true);
    }

    /// <summary>Stops the clip and the one-shots; the position goes back to 0.</summary>
    public void Stop()
    {
        bool was = playing || paused || oneShotLeft > 0;
        playing = paused = seekPending = false;
        time = 0;
        oneShotLeft = 0;
        system?.SetSounding(this, false);
        if (was && voice >= 0) system!.Backend.Stop(voice);
    }

    /// <summary>Holds the clip and the one-shots where they are.</summary>
    public void Pause()
    {
        if (paused || !(playing || oneShotLeft > 0)) return;
        paused = true;
        system!.SetSounding(this, false);
        if (voice >= 0) system.Backend.Pause(voice);
    }

    /// <summary>Continues after Pause.</summary>
    public void UnPause()
    {
        if (!paused) return;
        paused = false;
        Sys.SetSounding(this, true);
        if (seekPending && playing) Backend.Play(Voice(), clip!, loop, EffectiveVolume, (float)time);
        else if (voice >= 0) system!.Backend.Resume(voice);
        seekPending = false;
    }

    // ------------------------------------------------------------------ engine side
    internal float EffectiveVolume => mute ? 0f : volume * Sys.ListenerVolume;

    internal void PushVolume()
    {
        if (voice >= 0) system!.Backend.SetVolume(voice, EffectiveVolume);
    }

    internal void Advance(float dt)
    {
        if (oneShotLeft > 0) oneShotLeft = Math.Max(0, oneShotLeft - dt);
        if (playing)
        {
            time += dt;
            double len = clip!.Length;
            if (time >= len - 1e-9)
            {
                if (loop && len > 0) time %= len;
                else { playing = false; time = 0; }
            }
        }
        if (!playing && oneShotLeft <= 0) system!.SetSounding(this, false);
    }

    internal override void OnActiveChanged(bool active)
    {
        if (!active) Stop();
    }

    internal override void OnRemoved()
    {
        Stop();
        if (voice >= 0) { system!.Release(this, voice); voice = -1; }
    }

    private AudioSystem Sys => system ??= GameObject.World.Audio;
    private IAudioBackend Backend => Sys.Backend;

    private int Voice()
    {
        if (voice < 0) voice = Sys.Acquire(this);
        return voice;
    }

    private void StopClip()
    {
        if (!playing && !paused) return;
        Stop();
    }
}
