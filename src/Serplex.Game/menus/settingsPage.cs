using System.Numerics;
using Serplex.Engine;
using Serplex.Game.Scenes;

namespace Serplex.Game;

/// <summary>Settings over the menu: one switch for sound and music, the joystick layout, the privacy policy.</summary>
public class settingsPage : Behaviour
{
    public static settingsPage? mee;

    static settingsPage() => EngineStatics.Register(() => mee = null);

    public GameObject? leftHandTickMark, rightHandTickMark, floatingHandTickMark;
    /// <summary>Check mark of the desktop's mouse layout.</summary>
    public GameObject? mouseTickMark;
    /// <summary>The "Minimap in every mode" switch.</summary>
    public Toggle? minimapToggle;
    /// <summary>The card that shows how the chosen layout plays.</summary>
    public ControlsCard? controlsCard;
    public GameObject? title, popUp, CloseBtn, soundOn, soundOff, promoBtn;
    /// <summary>
    /// Length of each half of the icon swap: at 0.15 the old icon shrinks for 0.15 s, then the new
    /// one grows for 0.15 s.
    /// </summary>
    public float timeStamp = 0.15f;
    /// <summary>The three layout choices, kept in step with their ticks.</summary>
    public Toggle?[] layoutToggles = [];
    /// <summary>Where the privacy policy is read.</summary>
    public string privacyPolicyUrl = "";

    protected override void Awake()
    {
        // Must be set before the page hides itself: the menu opens the inactive page through this
        // reference.
        mee = this;
        GameObject.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (mee == this) mee = null;
    }

    public void open()
    {
        AudioClipManager.Instance?.Play(2);
        GameObject.SetActive(true);
        SetToggles();
        setJoyStickType(PrefKeys.joystickType.Get());
        minimapToggle?.SetIsOnWithoutNotify(MinimapInEveryMode);
        UiFx.SlideIn(popUp, new Vector3(0f, -15f, 0f), new Vector3(0f, 1000f, 0f), 0.5f);
        UiFx.PopIn(title, 0.4f, 0.3f);
        UiFx.PopIn(CloseBtn, 0.3f, 0.6f);
        BackButton.Opened(GameObject);
    }

    private void SetToggles()
    {
        SETTINGUTILS.GetSaved_SoundStatus();
        SETTINGUTILS.GetSaved_MusicStatus();
        // The icons are shown and hidden by scale, not by activation, and both follow the sound
        // switch alone.
        SetScale(soundOn, SETTINGUTILS.sound ? 1f : 0f);
        SetScale(soundOff, SETTINGUTILS.sound ? 0f : 1f);
    }

    public void close() => BackButton.CloseIfOnTop(GameObject, () => menuPageHandler.mee?.open());

    public void SoundOnOff()
    {
        MenuFx.Click();
        // Each switch flips on its own, so two that differ stay different.
        SETTINGUTILS.sound = !SETTINGUTILS.sound;
        SETTINGUTILS.saveSoundKey();
        SETTINGUTILS.music = !SETTINGUTILS.music;
        SETTINGUTILS.saveMusicKey();
        Debug.LogDebug(LogCategory.Menu, "sounds=" + SETTINGUTILS.sound);

        var shown = SETTINGUTILS.sound ? soundOn : soundOff;
        var hidden = SETTINGUTILS.sound ? soundOff : soundOn;
        if (shown == null || hidden == null) return;
        Tween.Cancel(shown);
        Tween.Cancel(hidden);
        shown.Transform.LocalScale = Vector3.One;
        Tween.Scale(hidden, new Vector3(0f, 0f, 1f), timeStamp).SetEase(Ease.EaseInBack).SetIgnoreTimeScale();
        Tween.ScaleFrom(shown, new Vector3(0f, 0f, 1f), timeStamp).SetDelay(timeStamp).SetEase(Ease.Spring).SetIgnoreTimeScale();
    }

    public void leftHandToggleClick() => setJoyStickType(0);
    public void rightHandToggleClick() => setJoyStickType(1);
    public void floatHandToggleClick() => setJoyStickType(2);
    public void mouseToggleClick() => setJoyStickType(Virtualjoystick.MouseLayout);

    public void setJoyStickType(int type)
    {
        if (type is >= 0 and <= Virtualjoystick.MouseLayout)
        {
            leftHandTickMark?.SetActive(type == 0);
            rightHandTickMark?.SetActive(type == 1);
            floatingHandTickMark?.SetActive(type == 2);
            mouseTickMark?.SetActive(type == Virtualjoystick.MouseLayout);
            for (int i = 0; i < layoutToggles.Length; i++) layoutToggles[i]?.SetIsOnWithoutNotify(i == type);
        }
        GameManagerSerplex.joyStickType = type;
        PrefKeys.joystickType.Set(type);
        controlsCard?.Show(type);
    }

    /// <summary>The minimap shows in every match, not only in battles (off unless the player turns it on).</summary>
    public static bool MinimapInEveryMode => PrefKeys.minimapEveryMode.Get();

    public void minimapToggleClick(bool on)
    {
        MenuFx.Click();
        PrefKeys.minimapEveryMode.Set(on);
    }

    private const string PrivacyPolicy = "the privacy policy";

    public void privacyPolicyClick()
    {
        MenuFx.Click();
        // The address comes from the settings file: only a web address is opened.
        if (!Links.IsWebAddress(privacyPolicyUrl))
        {
            Debug.LogDebug(LogCategory.Menu, "------ privacy policy: no usable address");
            AdManager.instance?.ShowToast(Links.Unusable(PrivacyPolicy));
            return;
        }
        Links.Open(privacyPolicyUrl, PrivacyPolicy);
    }

    public void promoCodeClick() => Debug.LogDebug(LogCategory.Menu, "promoCodeClick");

    private static void SetScale(GameObject? go, float s)
    {
        if (go != null) go.Transform.LocalScale = new Vector3(s, s, 1f);
    }
}
