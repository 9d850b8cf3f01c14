/*
 * Keeps the buy and select buttons in line with the skin on show and carries out both actions. The
 * skin page calls setItemBtns as the player browses, which stores the index that buySpinner and
 * selectSpinner later act on. Ownership is read from the saved keys through IsUnlocked, and prices
 * come from upgradePage.
 */
using System.Globalization;
using System.Numerics;
using Serplex.Engine;
using Serplex.Game.Scenes;

namespace Serplex.Game;

/// <summary>The buy or select buttons of the skin being shown.</summary>
public class spinnerUnlockCheck : Behaviour
{
    public static spinnerUnlockCheck? instance;

    static spinnerUnlockCheck() => EngineStatics.Register(() => instance = null);

    public int index;
    public Button? BuyBtn, SelectBtn, shareBtn;
    /// <summary>The text inside the buy button that shows the price.</summary>
    public Text? BuyBtnText;
    public GameObject? Notenoughcointxt;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>
    /// Skin 0 needs no saved key, so there is always one to wear.
    /// </summary>
    public static bool IsUnlocked(int skin) => skin == 0 || PrefKeys.Skin(skin).Get();

    public void setItemBtns(int indexValue)
    {
        index = indexValue;
        bool owned = IsUnlocked(index);
        BuyBtn?.GameObject.SetActive(!owned);
        SelectBtn?.GameObject.SetActive(owned);
        shareBtn?.GameObject.SetActive(false);
        var page = upgradePage.mee;
        if (!owned && page != null && index < page.spinnerPrices.Length)
            UiFx.SetText(BuyBtnText, page.spinnerPrices[index].ToString(CultureInfo.InvariantCulture));
    }

    public void buySpinner()
    {
        MenuFx.Click();
        var page = upgradePage.mee;
        int coins = StoreManager.GetCoins();
        // An index past the end of the table gets price 0.
        int price = page != null && index < page.spinnerPrices.Length ? page.spinnerPrices[index] : 0;
        if (coins < price)
        {
            Notenoughcointxt?.SetActive(true);
        }
        else
        {
            // The callback holds its own copy, so it unlocks the skin that was priced even if
            // index has moved on when it runs.
            int skin = index;
            StoreManager.Buy(price, () => PrefKeys.Skin(skin).Set(true));
            BuyBtn?.GameObject.SetActive(false);
            SelectBtn?.GameObject.SetActive(true);
            shareBtn?.GameObject.SetActive(false);
        }
        // Refreshed after either outcome.
        page?.displayCoins();
    }

    public void selectSpinner()
    {
        MenuFx.Click();
        // Only an owned skin can be worn, whatever button was left on screen.
        if (!IsUnlocked(index)) return;
        GameManagerSerplex.selectedSnakeIndex = index;
        upgradePage.mee?.close();
        PrefKeys.spinner.Set(index);
    }
}
