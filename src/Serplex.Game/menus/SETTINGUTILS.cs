using Serplex.Engine;

namespace Serplex.Game;

/// <summary>The music and sound switches: loaded from the store, saved back, applied to the players.</summary>
public static class SETTINGUTILS
{
    public static bool music;
    public static bool sound;

    public static readonly string musicKEY = PrefKeys.mkey.Name;
    public static readonly string soundKEY = PrefKeys.skey.Name;

    static SETTINGUTILS()
    {
        EngineStatics.Register(() => { music = false; sound = false; });
    }

    public static void GetSaved_SoundStatus()
    {
        sound = Stored(PrefKeys.skey);
        SetSoundStatus();
    }

    public static void GetSaved_MusicStatus()
    {
        music = Stored(PrefKeys.mkey);
        SetSoundStatus();
    }

    // A switch never stored is on, and is stored as on at once.
    private static bool Stored(PrefKey.Switch key)
    {
        if (key.Exists) return key.Get();
        key.Set(true);
        return true;
    }

    public static void saveSoundKey()
    {
        PrefKeys.skey.Set(sound);
        SetSoundStatus();
    }

    public static void saveMusicKey()
    {
        PrefKeys.mkey.Set(music);
        SetSoundStatus();
    }

    /// <summary>Music follows <see cref="music"/>; effects, loops and the sprint sound follow <see cref="sound"/>.</summary>
    public static void SetSoundStatus()
    {
        BGSoundManager.Instance.IsMute = !music;
        LoopSoundManager.Instance.IsMute = !sound;
        SoundManager.Instance.IsMute = !sound;
        var booster = GameManagerSerplex.instance?.playerBoosterSound;
        if (booster != null) booster.Mute = !sound;
    }
}
