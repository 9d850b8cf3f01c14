namespace Serplex.Engine;

/// <summary>
/// What plays sound: the desktop's mixer, or nothing. The engine owns timing and state (what is
/// playing, where, at which volume) and tells the backend each change; a voice belongs to one
/// audio source, lives from CreateVoice to DestroyVoice and plays one clip at a time plus any
/// number of overlapping one-shots. Volumes are final (source volume x mute x listener volume), 0..1.
/// All calls come from the game thread.
/// </summary>
public interface IAudioBackend
{
    /// <summary>A new voice for a source; the id is the engine's handle for it.</summary>
    int CreateVoice();
    /// <summary>Starts the clip from <paramref name="startSeconds"/>, replacing the voice's current
    /// clip; a paused voice is unpaused.</summary>
    void Play(int voice, AudioClip clip, bool loop, float volume, float startSeconds);
    /// <summary>Plays the clip once over whatever the voice plays.</summary>
    void PlayOneShot(int voice, AudioClip clip, float volume);
    /// <summary>Stops the clip and the one-shots of the voice.</summary>
    void Stop(int voice);
    void Pause(int voice);
    void Resume(int voice);
    void SetVolume(int voice, float volume);
    void SetLoop(int voice, bool loop);
    void DestroyVoice(int voice);
}

/// <summary>No sound at all: headless runs and machines without an audio device.</summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    private int next;
    public int CreateVoice() => ++next;
    public void Play(int voice, AudioClip clip, bool loop, float volume, float startSeconds) { }
    public void PlayOneShot(int voice, AudioClip clip, float volume) { }
    public void Stop(int voice) { }
    public void Pause(int voice) { }
    public void Resume(int voice) { }
    public void SetVolume(int voice, float volume) { }
    public void SetLoop(int voice, bool loop) { }
    public void DestroyVoice(int voice) { }
}
