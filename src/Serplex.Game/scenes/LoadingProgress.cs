/*
 * Eases the loading bar up with unscaled time, holding it at 95 per cent, first while the saved
 * preferences are read and then until the menu picture is ready.
 */
using System.Numerics;
using Serplex.Engine;

namespace Serplex.Game.Scenes;

/// <summary>Fills the loading bar: time waited for the menu picture, full once the menu is asked for.</summary>
public class LoadingProgress : Behaviour
{
    public Image? Fill;
    public Text? Status;
    private double shownAt;

    protected override void OnEnable() => shownAt = Time.UnscaledTime;

    protected override void Update()
    {
        var ad = AdManager.instance;
        if (PlayerPrefs.Load == PrefsLoad.Reading)
        {
            float read = (float)((Time.UnscaledTime - shownAt) / SqlitePrefsStore.ReadWait.TotalSeconds);
            if (Fill != null) Fill.FillAmount = MathF.Min(0.95f, read);
            if (Status != null) Status.Value = "Reading your saved progress...";
            return;
        }
        // Still counted from shownAt, so time spent reading is included and the bar can jump when
        // the phase changes. With no AdManager, ready is true at once and the bar goes full.
        float waited = (float)(Time.UnscaledTime - shownAt) / AdManager.MenuWait;
        bool ready = ad == null || ad.IsMenuLoaded || ad.menuAdImg != null;
        if (Fill != null) Fill.FillAmount = ready ? 1f : MathF.Min(0.95f, waited);
        if (Status != null)
            Status.Value = ready ? "Starting..." : AdManager.isWifi_OR_Data_Availble() ? "Fetching the latest arena news..." : "Offline: starting with the last settings we have";
    }
}
