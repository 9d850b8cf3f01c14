/*
 * Records which networks the rotation has asked for, as flags its methods only ever raise.
 * AdManager calls in through the static instance, null-checked, so a request made before Awake or
 * after OnDestroy is dropped.
 */
using Serplex.Engine;

namespace Serplex.Game;

/// <summary>
/// The rotation's networks. None of them has a display binding: the rotation keeps its books and
/// these flags, and nothing shows on screen.
/// </summary>
public class AdController : Behaviour
{
    public static AdController? instance;

    public bool isRewardedVideo2Requested;
    public bool isInterstitial3Enabled;
    public bool isRewardedVideo3Enabled;

    static AdController() => EngineStatics.Register(() => instance = null);

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        // Clears only its own registration: if another controller woke later, instance already
        // points to that one and must outlive this.
        if (instance == this) instance = null;
    }

    public void RequestRewardedVideo2()
    {
        // AdManager calls once per 2 in its video list, on several pages: for 2, 2 the first call
        // sets the flag, the second only logs.
        if (isRewardedVideo2Requested)
        {
            Debug.LogDebug(LogCategory.Ads, "------ network 2 rewarded video already requested");
            return;
        }
        isRewardedVideo2Requested = true;
    }

    public void EnableInterstitial3()
    {
        isInterstitial3Enabled = true;
        Debug.LogDebug(LogCategory.Ads, "------ network 3 interstitial enabled=" + isInterstitial3Enabled);
    }

    public void EnableRewardedVideo3()
    {
        // Repeating this is harmless: the flag stays true and only the log line recurs.
        isRewardedVideo3Enabled = true;
        Debug.LogDebug(LogCategory.Ads, "------ network 3 rewarded video enabled=" + isRewardedVideo3Enabled);
    }

    public void ShowInterstitial1() { }
    public void ShowInterstitial2() { }
    public void ShowInterstitial3() { }
    public void ShowRewardedVideo1() { }
    public void ShowRewardedVideo2() { }
    public void ShowRewardedVideo3() { }
}
