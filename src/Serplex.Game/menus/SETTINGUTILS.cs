using Serplex.Engine;

namespace Serplex.Game;

/// <summary>The music and sound switches: loaded from the store, saved back, applied to the players.</summary>
public static class SETTINGUTILS
{
    public static bool music;
    public static bool sound;

    public const string musicKEY = PrefKeys.mkey;
    public const string soundKEY = PrefKeys.skey;

    static SETTINGUTILS()
    {
        EngineStatics.Register(() => { music = false; sound = false; });
    }

    public static void GetSaved_SoundStatus()
    {
        sound = Stored(soundKEY);
        SetSoundStatus();
    }

    public static void GetSaved_MusicStatus()
    {
        music = Stored(musicKEY);
        SetSoundStatus();
    }

    // A switch never stored is on, and is stored as on at once.
    private static bool Stored(string key)
    {
        if (PlayerPrefs.HasKey(key)) return PlayerPrefs.GetInt(key) == 1;
        PlayerPrefs.SetInt(key, 1);
        return true;
    }

    public static void saveSoundKey()
    {
        PlayerPrefs.SetInt(soundKEY, sound ? 1 : 0);
        SetSoundStatus();
    }

    public static void saveMusicKey()
    {
        PlayerPrefs.SetInt(musicKEY, music ? 1 : 0);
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
