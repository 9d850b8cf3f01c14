using System.Collections;
using Serplex.Engine;

namespace Serplex.Game;

/// <summary>The music player: one looping channel that survives scene loads.</summary>
public class BGSoundManager : SoundPlayer<BGSoundManager>
{

    private AudioSource source = null!;

    protected override void Awake()
    {
        Claim();
        source = GetComponent<AudioSource>() ?? GameObject.AddComponent<AudioSource>();
        SetVolume(75f);
        DontDestroyOnLoad(GameObject);
    }

    /// <summary>Plays a clip on loop from its start, even when it is the one already playing.</summary>
    public void PlayAudioClip(AudioClip clip)
    {
        if (source.IsPlaying) source.Stop();
        source.Clip = clip;
        source.Loop = true;
        source.Play();
    }

    public void SetVolume(float percent) => source.Volume = percent * 0.01f;

    public void StopPlaying()
    {
        if (source.IsPlaying) source.Stop();
    }

    public void PauseSound() => source.Pause();
    public void ResumeSound() => source.Play();

    public bool IsMute { get => source.Mute; set => source.Mute = value; }

    /// <summary>The channel itself, for the desktop mixer and tests.</summary>
    public AudioSource Source => source;
}
