using System.Collections;
using System.Numerics;
using Serplex.Engine;
using Serplex.Game.Scenes;

namespace Serplex.Game;

/// <summary>Asks the player to share the game's link, for coins.</summary>
public class SharePage : PromptPage
{
    public static SharePage? instance;

    public GameObject? CloseBtn;

    static SharePage() => EngineStatics.Register(() => instance = null);

    protected override void Awake()
    {
        instance = this;
        base.Awake();
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public void Open()
    {
        Show(AdManager.instance?.ShareDesc ?? "");
        // The way out comes a moment after the offer.
        UiFx.PopIn(CloseBtn, 0.5f, 2.5f);
    }

    /// <summary>Shares the link; the shared flag and the coins only when the link was really handed on.</summary>
    public void ShareClick()
    {
        if (AdManager.instance?.FacebookShare(0) == true)
        {
            PrefKeys.IsFBShared.Set(true);
            PromptParts.PayLater(AdManager.instance.ShareCoins, AdManager.RewardDescType.Sharing);
        }
        Close();
    }
}
