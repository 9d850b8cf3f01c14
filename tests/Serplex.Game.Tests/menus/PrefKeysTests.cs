/*
 * Checks the table of saved preference keys against a hand-written list, then checks how a key of
 * each form reads and writes. The first test compares the list with PrefKeys.All both ways, so a
 * key missing from either side fails. The second works on a fixture host and goes through the
 * typed keys and the raw PlayerPrefs calls in turn, which ties the typed view to the text or
 * number really stored. A new saved key therefore needs a row in the list as well as an entry in
 * the table.
 */
using Serplex.Engine;
using Serplex.Game.Tests.Match;
using Form = Serplex.Game.PrefKey.Form;

namespace Serplex.Game.Tests.Menus;

public class PrefKeysTests
{
    // The saved game's keys as the game has always stored them: a renamed key, another form or
    // another default would lose or misread what players have saved.
    private static readonly (string Name, Form Form, string Default)[] Saved =
    [
        ("STORECOINS", Form.Integer, "0"),
        ("myName", Form.Text, "\"\""),
        ("PlayerLevel", Form.Integer, "1"),
        ("challengeType", Form.Integer, "1"),
        ("BestScore", Form.Integer, "0"),
        ("spinner", Form.Integer, "0"),
        .. Enumerable.Range(1, 14).Select(i => ("s" + i, Form.TrueFalse, "\"false\"")),
        ("VideoCoins", Form.Float, "1000"),
        ("joystickType", Form.Integer, "0"),
        ("mkey", Form.OneZero, "1"),
        ("skey", Form.OneZero, "1"),
        ("playedCount", Form.Integer, "0"),
        ("playedCountForVideo", Form.Integer, "0"),
        ("playedCountForUpgrade", Form.Integer, "0"),
        ("playedCountForResume", Form.Integer, "1"),
        ("Rewardvideo", Form.Integer, "0"),
        ("HelpFirstTime", Form.Presence, "absent"),
        ("IsGotWelcomeGift", Form.Presence, "absent"),
        ("NotificationTime", Form.Text, "absent"),
        ("firstTime", Form.Presence, "absent"),
        ("LastUsedNotificationID", Form.Integer, "0"),
        ("IsRated", Form.TrueFalse, "\"false\""),
        ("IsFBShared", Form.TrueFalse, "\"false\""),
        ("YoutubeUsed", Form.TrueFalse, "\"false\""),
        ("TwitterUsed", Form.TrueFalse, "\"false\""),
        ("FacebookUsed", Form.TrueFalse, "\"false\""),
        ("InstagramUsed", Form.TrueFalse, "\"false\""),
        ("ScocialBtnType", Form.Integer, "0"),
        ("IsGoogleAuthenticate", Form.TrueFalse, "\"false\""),
        ("LastShownMGIndex", Form.Integer, "-1"),
        ("Launching", Form.Integer, "0"),
        // The desktop's own: the minimap switch and the screenshot owner's secret and last link.
        ("minimapEveryMode", Form.OneZero, "0"),
        ("OwnerSecret", Form.Text, "\"\""),
        ("LastShareLink", Form.Text, "\"\""),
        // The match history.
        ("history.count", Form.Integer, "0"),
        ("history.seconds", Form.Integer, "0"),
        ("history.kills", Form.Integer, "0"),
        .. MatchHistory.Modes.Select(m => ("history.best." + m, Form.Integer, "0")),
        .. Enumerable.Range(0, MatchHistory.Kept).Select(i => ("history." + i, Form.Text, "\"\"")),
    ];

    [Fact]
    public void The_table_holds_every_saved_key_once_with_its_form_and_default()
    {
        // ToDictionary throws on a repeated name, so a duplicate key stops the test here, before
        // any comparison.
        var table = PrefKeys.All.ToDictionary(k => k.Name);
        Assert.Equal(PrefKeys.All.Count, table.Count);
        Assert.Equal(Saved.Select(r => r.Name).Order(), table.Keys.Order());
        // The name sits on both sides of the tuple only so that a failure message shows which key
        // differs.
        foreach (var (name, form, def) in Saved)
            Assert.Equal((name, form, def), (name, table[name].Stored, table[name].DefaultText));
        // This comparison is ordered, and the order is not the one in the list above, where
        // YoutubeUsed comes first.
        Assert.Equal(["FacebookUsed", "YoutubeUsed", "TwitterUsed", "InstagramUsed"], PrefKeys.FollowedChannels.Select(k => k.Name));
    }

    [Fact]
    public void Each_form_reads_its_default_when_absent_and_what_was_written_as_its_readers_compare()
    {
        // The fixture sets no keys, so the reads that follow must come from the defaults: level 1,
        // 1000 video coins, sound flag on.
        using var host = MatchHost.Fixture(_ => { });
        Assert.Equal((1, 1000f, "", false, true, true, false), (PrefKeys.PlayerLevel.Get(), PrefKeys.VideoCoins.Get(),
            PrefKeys.myName.Get(), PrefKeys.IsRated.Get(), PrefKeys.IsRated.IsFalse, PrefKeys.mkey.Get(), PrefKeys.HelpFirstTime.Exists));

        PrefKeys.firstTime.Mark();
        PrefKeys.IsGotWelcomeGift.Mark();
        PrefKeys.mkey.Set(false);
        PrefKeys.Skin(14).Set(true);
        // The two marks store different texts: firstTime writes "false" and IsGotWelcomeGift
        // writes "true". The fallback of 9 for mkey shows that the 0 was really stored.
        Assert.Equal(("false", "true", 0, "true"), (PlayerPrefs.GetString("firstTime"), PlayerPrefs.GetString("IsGotWelcomeGift"),
            PlayerPrefs.GetInt("mkey", 9), PlayerPrefs.GetString("s14")));
        // firstTime counts as present although its text is "false", because Exists asks only
        // whether the key is there.
        Assert.True(PrefKeys.firstTime.Exists && PrefKeys.IsGotWelcomeGift.HoldsMark && !PrefKeys.mkey.Get() && PrefKeys.Skin(14).Get());

        // A flag holding anything else is neither set for readers that ask "true" nor clear for those that ask "false".
        PlayerPrefs.SetString("IsRated", "yes");
        Assert.Equal((false, false), (PrefKeys.IsRated.Get(), PrefKeys.IsRated.IsFalse));
        Assert.Throws<ArgumentOutOfRangeException>(() => PrefKeys.Skin(0));
        // Skin numbers run from 1 to 14: 14 was accepted above, while 0 and totalSnakes are both
        // refused.
        Assert.Throws<ArgumentOutOfRangeException>(() => PrefKeys.Skin(upgradePage.totalSnakes));
    }
}
