/*
 * Turns its button off by two routes: Start reads the saved flag for a rating made earlier, and
 * the RatePage event reports one made while this component is enabled.
 */
using System.Collections;
using System.Numerics;
using Serplex.Engine;
using Serplex.Game.Scenes;

namespace Serplex.Game;

/// <summary>A rate button that stays off once the player has rated.</summary>
public class RateBtnHandler : Behaviour
{
    private Action? rated;

    protected override void OnEnable()
    {
        // One delegate is kept so that OnDisable removes the same handler added here, and
        // re-enabling does not stack up subscriptions.
        rated ??= OnRated;
        RatePage.RateSuccessCallBack += rated;
    }

    protected override void OnDisable()
    {
        if (rated != null) RatePage.RateSuccessCallBack -= rated;
    }

    private void OnRated()
    {
        Debug.LogDebug(LogCategory.Services, "------ rated: rate button off");
        if (GetComponent<Button>() is { } b) b.Interactable = false;
    }

    protected override void Start()
    {
        var b = GetComponent<Button>();
        if (b == null) return;
        if (PrefKeys.IsRated.Get())
        {
            b.Interactable = false;
            return;
        }
        b.Interactable = true;
        b.OnClick.AddListener(() => AdManager.instance?.ShowRatePopUp());
    }
}
