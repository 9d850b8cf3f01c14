/*
 * Plays one clip at a time on an audio source and reports through isPlayingClip whether the
 * channel is taken. Play loads the reusable routine and starts it as a coroutine: its first step
 * starts the sound and waits out the clip, its second frees the channel. While enabled, the
 * channel also follows the volume and mute events of SoundManager.
 */
using System.Collections;
using Serplex.Engine;

namespace Serplex.Game;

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
        // The events are static, so a handler left behind would keep this channel referenced after
        // it is gone.
        SoundManager.SetVolumeEvent -= OnVolume;
        SoundManager.MuteEvent -= OnMute;
    }

    /// <summary>
    /// May run after OnDisable already has; removing a handler that is not subscribed does nothing.
    /// </summary>
    protected override void OnDestroy() => OnDisable();

    private void OnVolume(float v) => Source.Volume = v;
    private void OnMute(bool m) => Source.Mute = m;

    /// <summary>
    /// Silences the source only: isPlayingClip stays true until the routine reaches its second
    /// step.
    /// </summary>
    internal void StopSource() => Source.Stop();

    internal void Play(AudioClip clip, float volume)
    {
        // Rewinds the one shared routine, so call this only while isPlayingClip is false.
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
                    // The shared wait takes the new clip's length before it is yielded; a null
                    // clip waits zero seconds.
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
