using System.Collections;
using Serplex.Engine;

namespace Serplex.Game;

/// <summary>The scene's sound list: index 0 goes to the music player, the rest to the effects player.</summary>
public class AudioClipManager : Behaviour
{
    private static AudioClipManager? stored;

    static AudioClipManager()
    {
        EngineStatics.Register(() => stored = null);
    }

    public AudioClip?[] Sounds = [];

    /// <summary>The scene's manager, or the first one found when the stored one went with its scene.</summary>
    public static AudioClipManager? Instance
    {
        get
        {
            if (stored == null || stored.GameObject.IsDestroyed) stored = FindObjectOfType<AudioClipManager>();
            return stored;
        }
    }

    protected override void Awake() => stored = this;

    public void Play(MenuSounds sound)
    {
        int i = (int)sound;
        Play(i, sound is MenuSounds.LoadingIn or MenuSounds.LoadingOut ? 0.6f : 1f);
    }

    public void Play(InGameSounds sound)
    {
        int i = (int)sound;
        float volume = sound switch
        {
            InGameSounds.EatFood => 0.2f,
            InGameSounds.ResultPage => 0.7f,
            _ => 1f,
        };
        Play(i, volume);
    }

    public void Play(int index) => Play(index, 1f);

    private void Play(int index, float volume)
    {
        if (!canPlay(index)) return;
        var clip = Sounds[index]!;
        if (index == 0) BGSoundManager.Instance.PlayAudioClip(clip);
        else SoundManager.Instance.PlayAudioClip(clip, volume);
    }

    public bool canPlay(int index) => index >= 0 && index < Sounds.Length && Sounds[index] != null;
}
