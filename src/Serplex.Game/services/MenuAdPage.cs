using System.Numerics;
using Serplex.Engine;

namespace Serplex.Game;

/// <summary>The full-screen picture of another game, shown once per run when the menu first opens.</summary>
public class MenuAdPage : Behaviour
{
    public static MenuAdPage? instance;

    public Image? MenuAdImg;
    public GameObject? CloseBtn;
    public bool IsShowing { get; private set; }

    /// <summary>Seconds the picture ignores the pointer after it comes: a click meant for the page below is not taken.</summary>
    public const float DeafSeconds = 0.3f;
    /// <summary>How often a waiting picture looks again whether the menu is free.</summary>
    private const float RetrySeconds = 0.25f;
    private double shownAt;

    static MenuAdPage() => EngineStatics.Register(() => instance = null);

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public void Open() => Invoke(nameof(showMenuAd), AdManager.instance?.menuAdDelay ?? 1f);

    public void showMenuAd()
    {
        // It waits until the menu has nothing else open (the help page, settings, a prompt).
        if (!menuPageHandler.QuietMenu())
        {
            Invoke(nameof(showMenuAd), RetrySeconds, unscaled: true);
            return;
        }
        IsShowing = true;
        shownAt = Time.UnscaledTime;
        foreach (Transform child in Children()) child.GameObject.SetActive(true);
        if (MenuAdImg != null)
        {
            MenuAdImg.Color = MenuAdImg.Color.WithAlpha(0f);
            Tween.Alpha(MenuAdImg.GameObject, 1f, 1f).SetIgnoreTimeScale();
        }
        if (CloseBtn != null)
        {
            CloseBtn.Transform.LocalScale = Vector3.One;
            Tween.ScaleFrom(CloseBtn, new Vector3(0f, 0f, 1f), 0.4f).SetDelay(2.5f).SetEase(Ease.Spring);
        }
    }

    private IEnumerable<Transform> Children()
    {
        for (int i = 0; i < Transform.ChildCount; i++) yield return Transform.GetChild(i);
    }

    public void MenuAdClick()
    {
        if (Time.UnscaledTime - shownAt < DeafSeconds) return;
        string link = AdManager.instance?.MenuAdLinkTo ?? "";
        Debug.LogDebug(LogCategory.Ads, "MenuAdLink=" + link);
        Links.Open(link, Links.GamePage);
        Close();
    }

    public void Close()
    {
        IsShowing = false;
        foreach (Transform child in Children()) child.GameObject.SetActive(false);
    }

    public void SetMenuAdTexture()
    {
        var pic = AdManager.instance?.menuAdImg;
        if (MenuAdImg != null && pic != null) MenuAdImg.SpriteKey = pic.Key;
    }
}
