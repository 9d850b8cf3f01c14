using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Serplex.Engine;

namespace Serplex.Desktop;

/// <summary>
/// The engine's sound through the sound device: one stream that the device pulls from the game's
/// own <see cref="SoundMixer"/>. With no sound device the game stays silent (one log line); the
/// mixer takes the voices and their settings but starts no sound, since nothing would ever mix it
/// to its end and hand it back.
/// </summary>
public sealed class RaylibAudio : IAudioBackend, IDisposable
{
    // The device thread calls a static function; it reaches the open mixer through this.
    private static SoundMixer? live;

    private readonly SoundMixer mixer = new();
    private AudioStream stream;

    public bool Ready { get; private set; }

    /// <summary>Opens the sound device; call after the window exists. Returns a line for the log.</summary>
    public unsafe string Open()
    {
        if (!AnyDeviceLikely()) return "audio: no sound device found, playing silent";
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady()) return "audio: no sound device, playing silent";
        stream = Raylib.LoadAudioStream(SoundMixer.Rate, 32, 1);
        if (!Raylib.IsAudioStreamValid(stream))
        {
            Raylib.CloseAudioDevice();
            return "audio: the sound stream could not be opened, playing silent";
        }
        live = mixer;
        Raylib.SetAudioStreamCallback(stream, &Fill);
        Raylib.PlayAudioStream(stream);
        Ready = true;
        return "audio: device open";
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static unsafe void Fill(void* buffer, uint frames)
    {
        var span = new Span<float>(buffer, (int)frames);
        var m = live;
        if (m == null) { span.Clear(); return; }
        m.Render(span);
    }

    // Probing ALSA with no card prints a page of errors, so look for a card or a sound server first.
    private static bool AnyDeviceLikely()
    {
        if (!OperatingSystem.IsLinux()) return true;
        if (Directory.Exists("/dev/snd") && Directory.EnumerateFileSystemEntries("/dev/snd", "pcm*").Any()) return true;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER"))) return true;
        string? run = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        return !string.IsNullOrEmpty(run) && (File.Exists(Path.Combine(run, "pulse", "native")) || File.Exists(Path.Combine(run, "pipewire-0")));
    }

    public int CreateVoice() => mixer.CreateVoice();
    public void Play(int voice, AudioClip clip, bool loop, float volume, float startSeconds)
    {
        if (Ready) mixer.Play(voice, clip, loop, volume, startSeconds);
    }

    public void PlayOneShot(int voice, AudioClip clip, float volume)
    {
        if (Ready) mixer.PlayOneShot(voice, clip, volume);
    }

    /// <summary>True while the mixer holds anything audible or fading.</summary>
    internal bool Sounding => mixer.Sounding;
    public void Stop(int voice) => mixer.Stop(voice);
    public void Pause(int voice) => mixer.Pause(voice);
    public void Resume(int voice) => mixer.Resume(voice);
    public void SetVolume(int voice, float volume) => mixer.SetVolume(voice, volume);
    public void SetLoop(int voice, bool loop) => mixer.SetLoop(voice, loop);
    public void DestroyVoice(int voice) => mixer.DestroyVoice(voice);

    public void Dispose()
    {
        if (!Ready) return;
        Raylib.StopAudioStream(stream);
        Raylib.UnloadAudioStream(stream);
        live = null;
        Raylib.CloseAudioDevice();
        Ready = false;
    }
}
