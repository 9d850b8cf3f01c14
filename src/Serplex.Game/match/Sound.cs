using System.Collections;
using Serplex.Engine;

namespace Serplex.Game;

/// <summary>Sound list order of the menu scenes.</summary>
public enum MenuSounds { BG, Button, Loading, LoadingIn, LoadingOut, MenuIntro, CharacterSound, VSSound }

/// <summary>Sound list order of the match scene.</summary>
public enum InGameSounds { BG, Button, PageEffect, EatFood, ResultPage, ChallengeComplete, playerBooster, AIBooster }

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

/// <summary>The effects player: two one-shot channels; a third sound while both are busy is dropped.</summary>
public class SoundManager : SoundPlayer<SoundManager>
{
    public static event Action<float>? SetVolumeEvent;
    public static event Action<bool>? MuteEvent;

    static SoundManager()
    {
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
        if (AudioSources == null)
        {
            AudioSources = new List<PlaySound>();
            AddChannel();
            AddChannel();
        }
        SceneManager.SceneLoaded += OnSceneLoaded;
    }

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
        source.GameObject.Name = "AudioSource" + AudioSources.Count;
    }

    public void PlayAudioClip(AudioClip clip) => PlayAudioClip(clip, 1f);

    public void PlayAudioClip(int index)
    {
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

/// <summary>One effects channel; busy for the whole length of its clip.</summary>
public class PlaySound : Behaviour
{
    public bool isPlayingClip;

    private AudioSource? source;
    private readonly WaitForSeconds clipWait = new(0f);
    private readonly PlayRoutine routine;

    public PlaySound() => routine = new PlayRoutine(this);

    private AudioSource Source => source ??= GetComponent<AudioSource>() ?? GameObject.AddComponent<AudioSource>();

    protected override void OnEnable()
    {
        SoundManager.SetVolumeEvent += OnVolume;
        SoundManager.MuteEvent += OnMute;
    }

    protected override void OnDisable()
    {
        SoundManager.SetVolumeEvent -= OnVolume;
        SoundManager.MuteEvent -= OnMute;
    }

    protected override void OnDestroy() => OnDisable();

    private void OnVolume(float v) => Source.Volume = v;
    private void OnMute(bool m) => Source.Mute = m;

    internal void StopSource() => Source.Stop();

    internal void Play(AudioClip clip, float volume)
    {
        routine.Reset(clip, volume);
        StartCoroutine(routine);
    }

    // One reusable routine per channel: effects play often and must not allocate.
    private sealed class PlayRoutine(PlaySound owner) : IEnumerator
    {
        private AudioClip? clip;
        private float volume;
        private int step;

        public void Reset(AudioClip c, float v) { clip = c; volume = v; step = 0; }

        public object? Current { get; private set; }

        public bool MoveNext()
        {
            switch (step++)
            {
                case 0:
                    owner.isPlayingClip = true;
                    var s = owner.Source;
                    s.Volume = volume;
                    s.Clip = clip;
                    s.Loop = false;
                    s.Play();
                    owner.clipWait.Seconds = clip?.Length ?? 0f;
                    Current = owner.clipWait;
                    return true;
                default:
                    owner.isPlayingClip = false;
                    Current = null;
                    return false;
            }
        }

        void IEnumerator.Reset() => step = 0;
    }
}

/// <summary>A looping channel that is only ever muted or unmuted.</summary>
public class LoopSoundManager : SoundPlayer<LoopSoundManager>
{

    private AudioSource source = null!;

    protected override void Awake()
    {
        Claim();
        source = GetComponent<AudioSource>() ?? GameObject.AddComponent<AudioSource>();
        source.Loop = true;
    }

    public bool IsMute { get => source.Mute; set => source.Mute = value; }
}

/// <summary>
/// A sound player there is one of: the first made claims the place; asking for it when none is left
/// finds one or makes one, so a scene without its own player still sounds.
/// </summary>
public abstract class SoundPlayer<T> : Behaviour where T : SoundPlayer<T>, new()
{
    private static T? instance;

    static SoundPlayer()
    {
        EngineStatics.Register(() => instance = null);
    }

    public static T Instance
    {
        get
        {
            if (instance == null || instance.GameObject.IsDestroyed)
                instance = FindObjectOfType<T>() ?? new GameObject(typeof(T).Name).AddComponent<T>();
            return instance;
        }
    }

    /// <summary>Takes the place unless a live player already holds it.</summary>
    protected void Claim()
    {
        if (instance == null || instance.GameObject.IsDestroyed) instance = (T)this;
    }
}
