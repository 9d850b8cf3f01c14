/*
 * Plays engine voices, known to callers by integer id, through Raylib sounds. Play puts one clip
 * in the voice's Current slot, while PlayOneShot adds overlapping sounds to its Shots; both
 * normally draw from a pool of aliases kept per clip. Open has to succeed before anything sounds,
 * since Ready gates the device calls, though voices can be created and their settings recorded
 * without it. Update has to run regularly because looping is done here, by replaying ended sounds.
 */
using Raylib_cs;
using Serplex.Engine;

namespace Serplex.Desktop;

/// <summary>
/// The engine's sound through Raylib's mixer. Each clip becomes one Raylib sound; voices play
/// aliases of it, so many sources can sound the same clip at once. With no sound device the game
/// stays silent (one log line) and every call is a no-op.
/// </summary>
public sealed class RaylibAudio : IAudioBackend, IDisposable
{
    private sealed class Slot
    {
        /// <summary>
        /// An alias from a clip's pool, or a sound of its own when Cropped is set.
        /// </summary>
        public Sound Sound;
        public bool Held;      // a voice's current clip: not free even when it has ended
        public bool Cropped;   // made for a start offset: unloaded when let go
    }

    private sealed class Voice
    {
        public Slot? Current;
        public bool Loop, Paused;
        public float Volume = 1f;
        public readonly List<Slot> Shots = new();
    }

    /// <summary>
    /// Keyed by clip identity, so two clips with equal content get separate sounds and pools.
    /// </summary>
    private readonly Dictionary<AudioClip, Sound> clips = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<AudioClip, List<Slot>> aliases = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<int, Voice> voices = new();
    /// <summary>
    /// Voices that Update checks for a restart; each is listed at most once.
    /// </summary>
    private readonly List<Voice> looping = new();
    private int nextVoice;

    public bool Ready { get; private set; }

    /// <summary>Opens the sound device; call after the window exists. Returns a line for the log.</summary>
    public string Open()
    {
        if (!AnyDeviceLikely()) return "audio: no sound device found, playing silent";
        Raylib.InitAudioDevice();
        Ready = Raylib.IsAudioDeviceReady();
        return Ready ? "audio: device open" : "audio: no sound device, playing silent";
    }

    // Probing ALSA with no card prints a page of errors, so look for a card or a sound server first.
    private static bool AnyDeviceLikely()
    {
        // Only Linux is probed; elsewhere Raylib's own device check decides.
        if (!OperatingSystem.IsLinux()) return true;
        if (Directory.Exists("/dev/snd") && Directory.EnumerateFileSystemEntries("/dev/snd", "pcm*").Any()) return true;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER"))) return true;
        string? run = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        return !string.IsNullOrEmpty(run) && (File.Exists(Path.Combine(run, "pulse", "native")) || File.Exists(Path.Combine(run, "pipewire-0")));
    }

    public int CreateVoice()
    {
        // Ids start at 1 and keep counting up, so a destroyed voice's id is not handed out again.
        int id = ++nextVoice;
        voices[id] = new Voice();
        return id;
    }

    public void Play(int voice, AudioClip clip, bool loop, float volume, float startSeconds)
    {
        if (!voices.TryGetValue(voice, out var v)) return;
        // Frees the old clip first, so replaying the same clip can reuse its alias.
        LetGo(v);
        v.Loop = loop;
        v.Volume = volume;
        v.Paused = false;
        if (!Ready) return;
        // Offsets up to 5 ms, or at or past the clip's end, play the whole clip from a pooled
        // alias. For a 2 s clip, 0.5 gets a cropped sound, while 0.004 and 2.0 do not.
        var slot = startSeconds > 0.005f && startSeconds < clip.Length ? Cropped(clip, startSeconds) : Take(clip);
        if (slot == null) return;
        slot.Held = true;
        v.Current = slot;
        Raylib.SetSoundVolume(slot.Sound, Math.Clamp(volume, 0f, 1f));
        Raylib.PlaySound(slot.Sound);
        if (loop && !looping.Contains(v)) looping.Add(v);
    }

    public void PlayOneShot(int voice, AudioClip clip, float volume)
    {
        if (!Ready || !voices.TryGetValue(voice, out var v)) return;
        var slot = Take(clip);
        if (slot == null) return;
        // Ended shots are dropped before the new one is added: it is not playing yet, so the other
        // order would drop it too.
        v.Shots.RemoveAll(s => !Raylib.IsSoundPlaying(s.Sound));
        v.Shots.Add(slot);
        Raylib.SetSoundVolume(slot.Sound, Math.Clamp(volume, 0f, 1f));
        Raylib.PlaySound(slot.Sound);
    }

    public void Stop(int voice)
    {
        if (!voices.TryGetValue(voice, out var v)) return;
        LetGo(v);
        foreach (var s in v.Shots) if (Ready) Raylib.StopSound(s.Sound);
        v.Shots.Clear();
    }

    public void Pause(int voice)
    {
        if (!voices.TryGetValue(voice, out var v) || v.Paused) return;
        v.Paused = true;
        if (!Ready) return;
        if (v.Current != null) Raylib.PauseSound(v.Current.Sound);
        foreach (var s in v.Shots) Raylib.PauseSound(s.Sound);
    }

    public void Resume(int voice)
    {
        if (!voices.TryGetValue(voice, out var v) || !v.Paused) return;
        v.Paused = false;
        if (!Ready) return;
        if (v.Current != null) Raylib.ResumeSound(v.Current.Sound);
        foreach (var s in v.Shots) Raylib.ResumeSound(s.Sound);
    }

    public void SetVolume(int voice, float volume)
    {
        if (!voices.TryGetValue(voice, out var v)) return;
        v.Volume = volume;
        if (Ready && v.Current != null) Raylib.SetSoundVolume(v.Current.Sound, Math.Clamp(volume, 0f, 1f));
    }

    public void SetLoop(int voice, bool loop)
    {
        if (!voices.TryGetValue(voice, out var v)) return;
        v.Loop = loop;
        // Switching off needs no removal here: the clip plays to its end and Update drops the
        // voice from the list.
        if (loop && v.Current != null && !looping.Contains(v)) looping.Add(v);
    }

    public void DestroyVoice(int voice)
    {
        if (!voices.TryGetValue(voice, out var v)) return;
        // Stop finds the voice by its id, so it has to come before the removal.
        Stop(voice);
        looping.Remove(v);
        voices.Remove(voice);
    }

    /// <summary>Once a frame: looping clips that reached their end start again.</summary>
    public void Update()
    {
        if (!Ready) return;
        // Runs backwards so that RemoveAt does not shift entries still to be visited.
        for (int i = looping.Count - 1; i >= 0; i--)
        {
            var v = looping[i];
            if (!v.Loop || v.Current == null) { looping.RemoveAt(i); continue; }
            // A paused sound also reports that it is not playing; without the Paused test it would
            // start over.
            if (!v.Paused && !Raylib.IsSoundPlaying(v.Current.Sound)) Raylib.PlaySound(v.Current.Sound);
        }
    }

    /// <summary>
    /// Detaches the current clip: a pooled alias becomes free for reuse, a cropped sound is
    /// unloaded. Shots are left alone.
    /// </summary>
    private void LetGo(Voice v)
    {
        var s = v.Current;
        v.Current = null;
        looping.Remove(v);
        if (s == null || !Ready) return;
        Raylib.StopSound(s.Sound);
        s.Held = false;
        if (s.Cropped) Raylib.UnloadSound(s.Sound);
    }

    /// <summary>A free alias of the clip's sound (made on first need).</summary>
    private Slot? Take(AudioClip clip)
    {
        if (!clips.TryGetValue(clip, out var baseSound))
        {
            baseSound = Load(clip, 0);
            // An empty clip is not cached, so it yields null on each request.
            if (baseSound.FrameCount == 0) return null;
            clips[clip] = baseSound;
            aliases[clip] = new List<Slot>();
        }
        // The pool grows only when its aliases are all held or playing. The base sound itself is
        // never played.
        var pool = aliases[clip];
        foreach (var s in pool)
            if (!s.Held && !Raylib.IsSoundPlaying(s.Sound)) return s;
        var slot = new Slot { Sound = Raylib.LoadSoundAlias(baseSound) };
        pool.Add(slot);
        return slot;
    }

    private Slot? Cropped(AudioClip clip, float startSeconds)
    {
        var s = Load(clip, (int)(startSeconds * clip.Frequency));
        return s.FrameCount == 0 ? null : new Slot { Sound = s, Cropped = true };
    }

    /// <summary>
    /// Converts the clip from firstFrame on to 16-bit samples; a default Sound, with FrameCount 0,
    /// means nothing was left. At 44100 Hz stereo, a 0.5 s start gives frame 22050, which is index
    /// 44100 in the interleaved samples.
    /// </summary>
    private static unsafe Sound Load(AudioClip clip, int firstFrame)
    {
        int ch = clip.Channels;
        int frames = clip.SampleFrames - firstFrame;
        if (frames <= 0) return default;
        // Raylib frees the wave data itself, so copy into its own allocation.
        var data = (short*)Raylib.MemAlloc((uint)(frames * ch * sizeof(short)));
        var src = clip.Samples;
        int off = firstFrame * ch;
        for (int i = 0; i < frames * ch; i++) data[i] = (short)(Math.Clamp(src[off + i], -1f, 1f) * 32767f);
        var wave = new Wave { SampleCount = (uint)frames, SampleRate = (uint)clip.Frequency, SampleSize = 16, Channels = (uint)ch, Data = data };
        var sound = Raylib.LoadSoundFromWave(wave);
        Raylib.UnloadWave(wave);
        return sound;
    }

    public void Dispose()
    {
        if (!Ready) return;
        // Cropped sounds are in no pool, so letting go of each voice's clip is what unloads them.
        foreach (var v in voices.Values) { LetGo(v); }
        // Aliases share the base sound's sample data, so they go before the base sounds, and the
        // device closes last.
        foreach (var pool in aliases.Values)
            foreach (var s in pool) Raylib.UnloadSoundAlias(s.Sound);
        foreach (var s in clips.Values) Raylib.UnloadSound(s);
        clips.Clear();
        aliases.Clear();
        Raylib.CloseAudioDevice();
        Ready = false;
    }
}
