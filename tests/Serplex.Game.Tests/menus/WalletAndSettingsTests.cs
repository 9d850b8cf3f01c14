/*
 * Tests the coin wallet and the stored sound and music switches against PlayerPrefs. The wallet
 * keeps no balance of its own: it reads the key, changes it and writes it back, so outside writes
 * count at once. Negative balances are allowed, but results stop at the limits of int. The switch
 * tests load the two saved states and then look at which players are muted.
 */
using Serplex.Engine;
using Serplex.Game;
using Serplex.Game.Tests.Match;

namespace Serplex.Game.Tests.Menus;

public class WalletAndSettingsTests
{
    [Fact]
    public void The_wallet_reads_the_store_on_every_call_and_never_checks_the_balance()
    {
        using var host = MatchHost.Fixture(_ => { });
        Assert.Equal(0, StoreManager.GetCoins());
        StoreManager.AddCoins(150);
        // Another writer of the key is picked up by the next call.
        PlayerPrefs.SetInt("STORECOINS", 1000);
        // Adds to the 1000 written from outside, giving 1050; a remembered balance of 150 would
        // have given 200.
        StoreManager.AddCoins(50);
        Assert.Equal(1050, PlayerPrefs.GetInt("STORECOINS", 0));
        // Taking 1100 from 1050 is not refused and leaves -50.
        StoreManager.ReduceCoins(1100);
        Assert.Equal(-50, StoreManager.GetCoins());
        Assert.Equal(-50, StoreManager.Coins);
    }

    [Theory]
    [InlineData(5000, int.MaxValue, 0, int.MaxValue)]
    [InlineData(int.MaxValue, 1, 0, int.MaxValue)]
    [InlineData(-50, 0, int.MaxValue, int.MinValue)]
    [InlineData(int.MaxValue, int.MaxValue, 1, int.MaxValue - 2)]
    public void The_wallet_stops_at_its_ends_instead_of_wrapping_round(int start, int add, int take, int balance)
    {
        using var host = MatchHost.Fixture(_ => { });
        PlayerPrefs.SetInt("STORECOINS", start);
        StoreManager.AddCoins(add);
        StoreManager.ReduceCoins(take);
        // Takes twice, so a balance already at the lower end is reduced again. With start -50 the
        // first call reaches int.MinValue and the second must stay there; in the last row two
        // single coins leave int.MaxValue - 2.
        StoreManager.ReduceCoins(take);
        Assert.Equal(balance, StoreManager.GetCoins());
    }

    [Fact]
    public void A_purchase_cut_by_an_exception_keeps_the_coins()
    {
        using var host = MatchHost.Fixture(_ => { });
        PlayerPrefs.SetInt("STORECOINS", 1000);
        // The coins must not be gone when the delivery step throws. The same purchase with a
        // working step then leaves 600 and the skin owned.
        Assert.Throws<InvalidOperationException>(() => StoreManager.Buy(400, () => throw new InvalidOperationException("no skin")));
        Assert.Equal(1000, StoreManager.GetCoins());
        StoreManager.Buy(400, () => PrefKeys.Skin(3).Set(true));
        Assert.Equal((600, true), (StoreManager.GetCoins(), PrefKeys.Skin(3).Get()));
    }

    [Fact]
    public void A_fresh_install_has_music_and_sound_on_and_writes_both()
    {
        using var host = MatchHost.Fixture(_ => { });
        SETTINGUTILS.GetSaved_SoundStatus();
        SETTINGUTILS.GetSaved_MusicStatus();
        Assert.True(SETTINGUTILS.sound && SETTINGUTILS.music);
        // The fallback of 9 shows that loading the switches also writes their defaults.
        Assert.Equal(1, PlayerPrefs.GetInt("skey", 9));
        Assert.Equal(1, PlayerPrefs.GetInt("mkey", 9));
        Assert.False(BGSoundManager.Instance.IsMute);
        Assert.False(SoundManager.Instance.IsMute);
    }

    [Theory]
    [InlineData(0, 1, true, false)]
    [InlineData(1, 0, false, true)]
    [InlineData(0, 0, true, true)]
    public void Stored_switches_mute_the_players_they_govern(int sound, int music, bool effectsMuted, bool musicMuted)
    {
        // A real match is started here because the booster sound belongs to the live game manager,
        // and the switches are stored before it loads.
        using var host = MatchHost.Start("ai", beforeLoad: () =>
        {
            PlayerPrefs.SetInt("skey", sound);
            PlayerPrefs.SetInt("mkey", music);
        });
        SETTINGUTILS.GetSaved_SoundStatus();
        SETTINGUTILS.GetSaved_MusicStatus();
        // skey governs the effects, the loops and the booster sound, while mkey governs only the
        // background music. The first two rows set them apart to catch a mix-up.
        Assert.Equal(effectsMuted, SoundManager.Instance.IsMute);
        Assert.Equal(effectsMuted, LoopSoundManager.Instance.IsMute);
        Assert.Equal(effectsMuted, GameManagerSerplex.instance!.playerBoosterSound!.Mute);
        Assert.Equal(musicMuted, BGSoundManager.Instance.IsMute);
    }
}
