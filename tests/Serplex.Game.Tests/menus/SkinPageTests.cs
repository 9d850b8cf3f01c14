/*
 * Tests the skin page: browsing, buying, selecting and its labels. Each host starts directly in
 * the UpgradePage scene, with coins or owned skins seeded before it loads. Buying and selecting
 * are separate steps: buying takes the coins and stores the skin's own key, while selecting stores
 * the index in spinner and tries to go back to the menu. The tests read the stored keys as well as
 * the screen, since a page can look right while the save is wrong.
 */
using Serplex.Engine;
using Serplex.Game;
using Serplex.Game.Scenes;

namespace Serplex.Game.Tests.Menus;

public class SkinPageTests
{
    private static Button Btn(Engine.Hosting.HeadlessHost host, string name) => host.Find(name)!.GetComponent<Button>()!;

    [Fact]
    public void Buying_at_exactly_the_price_leaves_nothing_and_does_not_select()
    {
        // Seeds exactly the price of skin 1, the edge where a strict comparison would refuse the
        // purchase.
        using var host = MenuHost.Start("UpgradePage", before: () => PlayerPrefs.SetInt("STORECOINS", SkinPageView.Prices[1]));
        Assert.True(host.Shown("SelectBtn"));
        Assert.False(host.Shown("BuyBtn"));
        host.Click("NextBtn");
        Assert.True(host.Shown("BuyBtn"));
        // The label is compared with digits formatted without regard to culture, so the test does
        // not depend on the machine's language.
        Assert.Equal(SkinPageView.Prices[1].ToString(System.Globalization.CultureInfo.InvariantCulture), host.Find("BuyBtnLabel")!.GetComponent<Text>()!.Value);
        host.Click("BuyBtn");
        Assert.Equal(0, StoreManager.GetCoins());
        Assert.Equal("0", host.Find("SkinCoinsValue")!.GetComponent<Text>()!.Value);
        Assert.Equal("true", PlayerPrefs.GetString("s1", ""));
        Assert.True(host.Shown("SelectBtn"));
        // Buying must leave the worn skin alone, so spinner is not written yet. Skin 0 can be
        // selected without a purchase and gets no key of its own.
        Assert.False(PlayerPrefs.HasKey("spinner"));
        Assert.False(PlayerPrefs.HasKey("s0"));

        host.Click("SelectBtn");
        host.Step();
        Assert.Equal((1, 1, "Menu"), (PlayerPrefs.GetInt("spinner", 0), GameManagerSerplex.selectedSnakeIndex, host.ActiveSceneName));
    }

    [Fact]
    public void Too_few_coins_buy_nothing_and_the_notice_goes_away_by_itself()
    {
        // One coin short of skin 2, which the two presses of Next below reach from skin 0.
        using var host = MenuHost.Start("UpgradePage", before: () => PlayerPrefs.SetInt("STORECOINS", SkinPageView.Prices[2] - 1));
        host.Click("NextBtn");
        host.Click("NextBtn");
        host.Click("BuyBtn");
        Assert.True(host.Shown("Notenoughcointxt"));
        Assert.Equal(SkinPageView.Prices[2] - 1, StoreManager.GetCoins());
        Assert.Equal("false", PlayerPrefs.GetString("s2", "false"));
        Assert.False(host.Shown("SelectBtn"));

        // A locked skin cannot be worn, even by a stray select.
        spinnerUnlockCheck.instance!.selectSpinner();
        host.Step();
        Assert.Equal(("UpgradePage", 0), (host.ActiveSceneName, PlayerPrefs.GetInt("spinner", 0)));

        // The two waits lie on either side of three seconds: the notice is still up after 2.9 and
        // gone 0.2 later.
        host.StepSeconds(2.9);
        Assert.True(host.Shown("Notenoughcointxt"));
        host.StepSeconds(0.2);
        Assert.False(host.Shown("Notenoughcointxt"));
    }

    [Fact]
    public void Browsing_stops_at_both_ends_and_dresses_the_preview()
    {
        using var host = MenuHost.Start("UpgradePage");
        var prev = Btn(host, "PrevBtn");
        Assert.False(prev.Interactable);
        // The disabled arrow is also dimmed, to an alpha of about 0.478, compared to three
        // decimals.
        Assert.Equal(122f / 255f, host.Find("PrevBtn")!.GetComponent<Image>()!.Color.A, 3);
        // Sixteen presses are more than the range needs, so the count must stop at 14 and not run
        // past the material arrays.
        for (int i = 0; i < 16; i++) upgradePage.mee!.nextClick();
        Assert.Equal(14, upgradePage.mee!.scrollCount);
        Assert.False(Btn(host, "NextBtn").Interactable);
        Assert.True(prev.Interactable);
        var page = upgradePage.mee;
        Assert.Same(page.snakeMaterial1[14], page.snakeHead!.GetComponent<Renderer>()!.Material);
        // The body alternates between the two materials: the head and piece 2 wear the first,
        // piece 1 the second.
        Assert.Same(page.snakeMaterial2[14], page.snakePieces[1].GetComponent<Renderer>()!.Material);
        Assert.Same(page.snakeMaterial1[14], page.snakePieces[2].GetComponent<Renderer>()!.Material);

        for (int i = 0; i < 16; i++) page.prevClick();
        Assert.Equal(0, page.scrollCount);
        Assert.False(prev.Interactable);
        Assert.True(Btn(host, "NextBtn").Interactable);
    }

    /// <summary>
    /// The label is the amount divided by a thousand with one decimal, so 500 reads 0.5 k and not
    /// 500.
    /// </summary>
    [Theory]
    [InlineData(1000f, "1.0 k")]
    [InlineData(2500f, "2.5 k")]
    [InlineData(500f, "0.5 k")]
    public void The_video_label_reads_in_thousands(float stored, string label) => Assert.Equal(label, upgradePage.VideoCoinsLabel(stored));

    [Fact]
    public void The_video_label_says_what_the_video_pays()
    {
        using var host = MenuHost.Start("UpgradePage");
        Assert.Equal("+500", host.Find("SkinWatchVideoBtnLabel")!.GetComponent<Text>()!.Value);
        Assert.True(GameManagerSerplex.cameFromPlayArea);
    }

    [Fact]
    public void Selecting_stores_the_skin_even_when_the_stack_keeps_the_page_open()
    {
        using var host = MenuHost.Start("UpgradePage", before: () => PlayerPrefs.SetString("s1", "true"));
        host.Click("NextBtn");
        // Puts another object on top of the stack, so the skin page is covered and cannot close
        // when a skin is selected.
        BackButton.Instance!.Add(new GameObject("Cover"));
        host.Click("SelectBtn");
        host.Step();
        Assert.Equal("UpgradePage", host.ActiveSceneName);
        Assert.True(host.Shown("UpgradePage"));
        // The choice is saved and made live although the page stayed open, so storing must not
        // depend on the close succeeding.
        Assert.Equal((1, 1), (PlayerPrefs.GetInt("spinner", -1), GameManagerSerplex.selectedSnakeIndex));
    }
}
