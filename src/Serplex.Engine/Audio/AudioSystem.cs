namespace Serplex.Engine;

/// <summary>The sources of one world: advances their play positions each frame by unscaled time,
/// so sound keeps its pace when the game is paused or slowed.</summary>
public sealed class AudioSystem
{
    private readonly List<AudioSource> sources = new();   // every source holding a voice
    private readonly List<AudioSource> sounding = new();  // sources whose time runs
    private float listenerVolume = 1f;

    internal AudioSystem() { }

    /// <summary>Where sound goes; set by the host before the first scene.</summary>
    public IAudioBackend Backend { get; set; } = new SilentAudioBackend();

    /// <summary>Global volume 0..1 applied on top of every source's volume.</summary>
    public float ListenerVolume
    {
        get => listenerVolume;
        set
        {
            float v = Math.Clamp(value, 0f, 1f);
            if (v == listenerVolume) return;
            listenerVolume = v;
            foreach (var s in sources) s.PushVolume();
        }
    }

    /// <summary>Sources currently playing (a clip or a one-shot).</summary>
    public int PlayingCount => sounding.Count;

    internal int Acquire(AudioSource s)
    {
        sources.Add(s);
        // Room for every source to sound at once, made as the source comes.
        sounding.EnsureCapacity(sources.Count);
        return Backend.CreateVoice();
    }

    internal void Release(AudioSource s, int voice)
    {
        sources.Remove(s);
        sounding.Remove(s);
        Backend.DestroyVoice(voice);
    }

    internal void SetSounding(AudioSource s, bool on)
    {
        if (on) { if (!s.inSounding) { s.inSounding = true; sounding.Add(s); } }
        else if (s.inSounding) { s.inSounding = false; sounding.Remove(s); }
    }

    /// <summary>Called by the world at the start of a frame with the unscaled seconds since the last one.</summary>
    internal void Advance(float dt)
    {
        for (int i = sounding.Count - 1; i >= 0; i--)
        {
            if (i >= sounding.Count) continue;
            sounding[i].Advance(dt);
        }
    }
}

/// <summary>Global volume of everything the world plays.</summary>
public static class AudioListener
{
    /// <summary>0..1 (clamped); 1 by default.</summary>
    public static float Volume
    {
        get => World.Current.Audio.ListenerVolume;
        set => World.Current.Audio.ListenerVolume = value;
    }
}
