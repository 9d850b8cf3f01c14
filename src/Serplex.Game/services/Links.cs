using System.Collections;
using Serplex.Engine;

namespace Serplex.Game;

/// <summary>
/// Opens the game's outside links as a desktop can: a store link goes to the store's web page (the
/// settings' <see cref="SerplexSettings.StorePageUrl"/>), other schemes are refused, and a link
/// that cannot open (offline, no browser, no usable address) says so in a short toast. Rewards for
/// opening something wait for the system's answer.
/// </summary>
public static class Links
{
    public const string StorePage = "the store page";
    public const string GamePage = "the game's page";

    public static string Offline(string what) => $"You are offline: {what} needs the internet";
    public static string NoBrowser(string what) => $"No browser could open {what}";
    public static string Unusable(string what) => $"Cannot open {what}: no usable address";

    private const string MarketPrefix = "market://details?id=";

    /// <summary>The store link of a package.</summary>
    public static string StoreLink(string packageId) => MarketPrefix + packageId;

    /// <summary>
    /// What a desktop opens for <paramref name="url"/>: a web address as it is, a valid store link
    /// as <paramref name="storePage"/>/PACKAGE, and null for anything else (another scheme, a store
    /// link without a valid package name, or a store page that is not a web address).
    /// </summary>
    public static string? ForDesktop(string? url, string storePage)
    {
        if (!Application.IsOpenableUrl(url)) return null;
        string u = url!.Trim();
        if (!u.StartsWith("market:", StringComparison.OrdinalIgnoreCase)) return u;
        string page = (storePage ?? "").Trim().TrimEnd('/');
        if (!IsWebAddress(page)) return null;
        // The package name is checked (letters, digits, dots, underscores): nothing to escape.
        return page + "/" + u[MarketPrefix.Length..];
    }

    /// <summary>True for an http or https address that may be opened.</summary>
    public static bool IsWebAddress(string? url) =>
        Application.IsOpenableUrl(url) && !url!.TrimStart().StartsWith("market:", StringComparison.OrdinalIgnoreCase);

    /// <summary>
    /// Opens <paramref name="url"/> (named <paramref name="what"/> in toasts) and calls
    /// <paramref name="done"/> with whether it opened: at once when the system answered at once,
    /// else when it answers (on the game's thread, from a routine of the scheduler).
    /// </summary>
    public static void Open(string? url, string what, Action<bool>? done = null)
    {
        string? target = ForDesktop(url, SerplexSettings.Current.StorePageUrl);
        if (target == null)
        {
            Debug.LogDebug(LogCategory.Services, "------ link not opened: no usable address for " + what);
            Toast(Unusable(what));
            done?.Invoke(false);
            return;
        }
        if (!AdManager.isWifi_OR_Data_Availble())
        {
            Toast(Offline(what));
            done?.Invoke(false);
            return;
        }
        var opening = Application.OpenURL(target);
        if (opening.IsDone)
        {
            Answered(opening, what, done);
            return;
        }
        // The services outlive the page that asked.
        Behaviour? waiter = AdManager.instance != null ? AdManager.instance : WebViewController.instance;
        waiter?.StartCoroutine(WhenAnswered(opening, what, done));
    }

    private static IEnumerator WhenAnswered(UrlOpening opening, string what, Action<bool>? done)
    {
        yield return opening;
        Answered(opening, what, done);
    }

    private static void Answered(UrlOpening opening, string what, Action<bool>? done)
    {
        if (!opening.Opened) Toast(NoBrowser(what));
        done?.Invoke(opening.Opened);
    }

    private static void Toast(string msg)
    {
        if (AdManager.instance is { } ad) ad.ShowToast(msg);
        else WebViewController.instance?.ShowToastMsg(msg);
    }
}
