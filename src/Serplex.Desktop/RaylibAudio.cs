using Raylib_cs;

namespace Serplex.Desktop;

/// <summary>
/// Sound through Raylib: clips made from PCM samples become Raylib sounds. With no sound device the
/// game stays silent (one log line) and every call is a no-op.
/// </summary>
public sealed class RaylibAudio : IDisposable
{
    private readonly List<Sound> sounds = new();
    public bool Ready { get; private set; }

    /// <summary>Opens the sound device; call after the window exists. Returns a line for the log.</summary>
    public string Open()
    {
        if (!AnyDeviceLikely()) return "audio: no sound device found, playing silent";
        Raylib.InitAudioDevice();
        Ready = Raylib.IsAudioDeviceReady();
        return Ready ? "audio: device open" : "audio: no sound device, playing silent";
    }

    /// <summary>A playable sound from interleaved float samples in -1..1; -1 when silent.</summary>
    public unsafe int CreateSound(ReadOnlySpan<float> samples, int sampleRate, int channels)
    {
        if (!Ready || samples.Length == 0 || channels <= 0) return -1;
        // Raylib frees the wave data itself, so copy into its own allocation.
        int frames = samples.Length / channels;
        var data = (short*)Raylib.MemAlloc((uint)(frames * channels * sizeof(short)));
        for (int i = 0; i < frames * channels; i++) data[i] = (short)(Math.Clamp(samples[i], -1f, 1f) * 32767f);
        var wave = new Wave { SampleCount = (uint)frames, SampleRate = (uint)sampleRate, SampleSize = 16, Channels = (uint)channels, Data = data };
        var sound = Raylib.LoadSoundFromWave(wave);
        Raylib.UnloadWave(wave);
        sounds.Add(sound);
        return sounds.Count - 1;
    }

    public void Play(int id, float volume)
    {
        if (!Valid(id)) return;
        Raylib.SetSoundVolume(sounds[id], Math.Clamp(volume, 0f, 1f));
        Raylib.PlaySound(sounds[id]);
    }

    public void Stop(int id) { if (Valid(id)) Raylib.StopSound(sounds[id]); }
    public void Pause(int id) { if (Valid(id)) Raylib.PauseSound(sounds[id]); }
    public void Resume(int id) { if (Valid(id)) Raylib.ResumeSound(sounds[id]); }
    public void SetVolume(int id, float volume) { if (Valid(id)) Raylib.SetSoundVolume(sounds[id], Math.Clamp(volume, 0f, 1f)); }
    public bool IsPlaying(int id) => Valid(id) && Raylib.IsSoundPlaying(sounds[id]);
    public void SetMasterVolume(float v) { if (Ready) Raylib.SetMasterVolume(Math.Clamp(v, 0f, 1f)); }

    // Probing ALSA with no card prints a page of errors, so look for a card or a sound server first.
    private static bool AnyDeviceLikely()
    {
        if (!OperatingSystem.IsLinux()) return true;
        if (Directory.Exists("/dev/snd") && Directory.EnumerateFileSystemEntries("/dev/snd", "pcm*").Any()) return true;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER"))) return true;
        string? run = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        return !string.IsNullOrEmpty(run) && (File.Exists(Path.Combine(run, "pulse", "native")) || File.Exists(Path.Combine(run, "pipewire-0")));
    }

    private bool Valid(int id) => Ready && id >= 0 && id < sounds.Count;

    public void Dispose()
    {
        if (!Ready) return;
        foreach (var s in sounds) Raylib.UnloadSound(s);
        sounds.Clear();
        Raylib.CloseAudioDevice();
        Ready = false;
    }
}
