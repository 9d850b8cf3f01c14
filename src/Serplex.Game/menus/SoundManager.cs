/*
 * Plays one-shot effects through a small pool of channels that outlives scene changes. Awake
 * claims the shared instance, builds the pool and listens for scene loads; PlayAudioClip then
 * hands each clip to the first idle channel. Volume and mute go out through static events, while
 * isMute also keeps the last mute value for channels created afterwards.
 */
using System.Collections;
using Serplex.Engine;

namespace Serplex.Game;

/// <summary>The effects player: two one-shot channels; a third sound while both are busy is dropped.</summary>
public class SoundManager : SoundPlayer<SoundManager>
{
    public static event Action<float>? SetVolumeEvent;
    public static event Action<bool>? MuteEvent;

    static SoundManager()
    {
        // Static handlers outlive any one player, so they are dropped together with the other
        // engine statics.
        EngineStatics.Register(() => { SetVolumeEvent = null; MuteEvent = null; });
    }

    public Template? CustomAudioSourcePrefab;
    public List<AudioClip> Clips = new();
    public List<PlaySound>? AudioSources;
    public bool isMute;

    protected override void Awake()
    {
        Claim();
        DontDestroyOnLoad(GameObject);
        // A list assigned beforehand is kept as it is; channels are built only when there is none.
        if (AudioSources == null)
        {
            AudioSources = new List<PlaySound>();
            AddChannel();
            AddChannel();
        }
        SceneManager.SceneLoaded += OnSceneLoaded;
    }

    /// <summary>
    /// Without this the scene event would go on calling a destroyed player.
    /// </summary>
    protected override void OnDestroy() => SceneManager.SceneLoaded -= OnSceneLoaded;

    private void AddChannel()
    {
        AudioSource source;
        if (CustomAudioSourcePrefab != null)
        {
            var go = Instantiate(CustomAudioSourcePrefab, Transform);
            source = go.GetComponent<AudioSource>() ?? go.AddComponent<AudioSource>();
        }
        else
        {
            var go = new GameObject("AudioSource");
            go.Transform.SetParent(Transform, false);
            source = go.AddComponent<AudioSource>();
        }
        var channel = source.GameObject.AddComponent<PlaySound>();
        source.Mute = isMute;
        source.Volume = 1f;
        AudioSources!.Add(channel);
        // Counted after the add, so names start at AudioSource1.
        source.GameObject.Name = "AudioSource" + AudioSources.Count;
    }

    public void PlayAudioClip(AudioClip clip) => PlayAudioClip(clip, 1f);

    public void PlayAudioClip(int index)
    {
        // An index outside the list plays nothing.
        if (index >= 0 && index < Clips.Count) PlayAudioClip(Clips[index], 1f);
    }

    public void PlayAudioClip(AudioClip? clip, float volume)
    {
        if (clip == null || AudioSources == null) return;
        foreach (var ch in AudioSources)
        {
            if (ch.isPlayingClip) continue;
            ch.Play(clip, volume);
            return;
        }
    }

    /// <summary>
    /// Takes a percentage: 50 is sent out as 0.5.
    /// </summary>
    public void SetVolume(float percent) => SetVolumeEvent?.Invoke(percent * 0.01f);

    public bool IsMute
    {
        get => isMute;
        set
        {
            isMute = value;
            MuteEvent?.Invoke(value);
        }
    }

    private void OnSceneLoaded(string name, int index)
    {
        if (AudioSources == null) return;
        foreach (var ch in AudioSources) ch.StopSource();
    }
}
