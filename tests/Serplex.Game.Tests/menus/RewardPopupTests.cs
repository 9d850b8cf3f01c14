/*
 * Covers the reward popups: the coins-added message, the welcome gift and the video offers. Each
 * test starts the menu through MenuHost, opens a popup through its static instance or a click, and
 * then checks texts, visibility, coin balance and stored keys.
 */
using Serplex.Engine;
using Serplex.Game;
using Serplex.Game.Scenes;

namespace Serplex.Game.Tests.Menus;

public class RewardPopupTests
{
    /// <summary>
    /// Reason 4 leaves the thanks line empty, and 0 gives the same text as 5.
    /// </summary>
    [Theory]
    [InlineData(1, "Thank you for Watching!")]
    [InlineData(2, "Thank you for Sharing!")]
    [InlineData(3, "Thank you for Rating!")]
    [InlineData(4, "")]
    [InlineData(5, "Enjoy your coins!")]
    [InlineData(0, "Enjoy your coins!")]
    public void Coins_added_thanks_by_reason_and_shows_its_close_button_late(int descType, string thanks)
    {
        using var host = MenuHost.Start();
        var popup = CoinsAddedPopUp.instance!;
        popup.Open(250, descType);
        host.Step();
        Assert.Equal((thanks, "Your reward 250 Coins"), (popup.Desc!.Value, popup.RewardDesc!.Value));
        Assert.True(host.Shown("CoinsAddedPop"));
        Assert.Equal(0f, popup.CloseBtn!.Transform.LocalScale.X);
        // The close button is hidden by a scale of zero, not by being inactive. It is still at
        // zero after 2.4 s and has reached full size by 3.4 s.
        host.StepSeconds(2.4);
        Assert.Equal(0f, popup.CloseBtn.Transform.LocalScale.X);
        host.StepSeconds(1);
        Assert.Equal(1f, popup.CloseBtn.Transform.LocalScale.X, 3);
        host.Click("CoinsAddedCloseBtn");
        Assert.False(host.Shown("CoinsAddedPop"));
    }

    [Fact]
    public void The_coins_added_popup_lives_on_across_scenes()
    {
        using var host = MenuHost.Start();
        var popup = CoinsAddedPopUp.instance!;
        host.LoadScene("UpgradePage");
        host.StepSeconds(1);
        Assert.Same(popup, CoinsAddedPopUp.instance);
        var all = new List<CoinsAddedPopUp>();
        // A closed popup is inactive, so without includeInactive a second copy would go unnoticed.
        host.World.FindObjectsOfType(all, includeInactive: true);
        Assert.Single(all);
    }

    [Fact]
    public void The_welcome_gift_pays_once_and_its_claim_locks()
    {
        using var host = MenuHost.Start();
        var canvas = UiKit.Canvas("GiftCanvas", 70);
        var gift = RewardPopupsView.WelcomeGift(canvas, 500);
        host.Step();
        gift.Open();
        host.StepSeconds(1);
        // Comparing against the balance just before the claim keeps the starting coins out of the
        // sum.
        int before = StoreManager.GetCoins();
        host.Click("ClaimBtn");
        Assert.Equal(before + 500, StoreManager.GetCoins());
        Assert.False(gift.ClaimBtn!.Interactable);
        Assert.False(host.Shown("WelcomeGiftPage"));
        Assert.Equal("true", PlayerPrefs.GetString("IsGotWelcomeGift", ""));
        // A direct call gets past the locked button, so the handler itself has to refuse a second
        // payout.
        gift.claimBtnClick();
        Assert.Equal(before + 500, StoreManager.GetCoins());
    }

    [Fact]
    public void Watch_buttons_do_nothing_without_the_advertising_glue()
    {
        using var host = MenuHost.Start(before: () => PlayerPrefs.SetString("myName", "Sam"));
        host.Click("WatchVideoBtn");
        Assert.Equal(0, PlayerPrefs.GetInt("Rewardvideo", 0));
        watchVideoPop2.mee!.open();
        host.StepSeconds(1);
        // Pressing yes leaves the reward key at 0 and the offer open, so the player can still
        // answer it another way.
        host.Click("WatchVideoYesBtn");
        Assert.Equal(0, PlayerPrefs.GetInt("Rewardvideo", 0));
        Assert.True(host.Shown("WatchVideoPop"));
        CoinsAddedPopUp.instance!.Open(500, 5);
        CoinsAddedPopUp.instance.WatchVideoClick();
        Assert.True(host.Shown("CoinsAddedPop"));
    }
}
