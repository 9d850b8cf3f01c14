/*
 * Drives the menu through a headless host to test the settings page, the stack of open pages and
 * the back key. Most tests click named objects and then read three things: what is shown, what
 * PlayerPrefs holds and what the live managers hold. The stack tests call the pages directly and
 * inspect BackButton, where only the top page can be closed. Clicks and key presses are followed
 * by steps wherever the effect needs frames to appear.
 */
using System.Numerics;
using Serplex.Engine;
using Serplex.Game;
using Serplex.Game.Scenes;

namespace Serplex.Game.Tests.Menus;

public class SettingsAndStackTests
{
    /// <summary>
    /// The sound switch shows its state by scale, 1 for the visible half and 0 for the hidden one,
    /// so checking whether the objects are active would not tell them apart.
    /// </summary>
    private static float ScaleOf(Engine.Hosting.HeadlessHost host, string name) => host.Find(name)!.Transform.LocalScale.X;

    [Fact]
    public void A_fresh_install_opens_settings_with_sound_on_and_the_left_hand()
    {
        using var host = MenuHost.Start();
        host.Click("SettingsBtn");
        host.StepSeconds(1);
        Assert.True(host.Shown("SettingsPage"));
        Assert.False(host.Shown("MenuPage"));
        Assert.Equal((1f, 0f), (ScaleOf(host, "SoundOn"), ScaleOf(host, "SoundOff")));
        Assert.Equal((true, false, false), (host.Shown("LeftHandToggleTick"), host.Shown("RightHandToggleTick"), host.Shown("FloatingHandToggleTick")));
        // The fallback is -1, so reading 0 proves that the layout was written and not merely
        // assumed.
        Assert.Equal(0, PlayerPrefs.GetInt("joystickType", -1));

        host.Click("SettingsCloseBtn");
        Assert.False(host.Shown("SettingsPage"));
        Assert.True(host.Shown("MenuPage"));
    }

    [Fact]
    public void The_sound_switch_twice_restores_both_keys()
    {
        using var host = MenuHost.Start();
        host.Click("SettingsBtn");
        host.StepSeconds(1);
        host.Click("SoundBtn");
        host.StepSeconds(0.5);
        // One button drives both keys. The fallback of 9 would show up here if either had not been
        // written.
        Assert.Equal((0, 0), (PlayerPrefs.GetInt("skey", 9), PlayerPrefs.GetInt("mkey", 9)));
        Assert.True(SoundManager.Instance.IsMute && BGSoundManager.Instance.IsMute && LoopSoundManager.Instance.IsMute);
        Assert.Equal((0f, 1f), (ScaleOf(host, "SoundOn"), ScaleOf(host, "SoundOff")));
        Assert.Contains("sounds=False", host.LogLines);

        // The second press has to bring back the keys, the mute flags and the scales together.
        host.Click("SoundBtn");
        host.StepSeconds(0.5);
        Assert.Equal((1, 1), (PlayerPrefs.GetInt("skey", 9), PlayerPrefs.GetInt("mkey", 9)));
        Assert.False(SoundManager.Instance.IsMute || BGSoundManager.Instance.IsMute);
        Assert.Equal((1f, 0f), (ScaleOf(host, "SoundOn"), ScaleOf(host, "SoundOff")));
    }

    [Fact]
    public void Two_switches_that_differ_stay_different()
    {
        // Seeds the switches apart, sound on and music off, before the menu loads.
        using var host = MenuHost.Start(before: () => { PlayerPrefs.SetInt("skey", 1); PlayerPrefs.SetInt("mkey", 0); });
        host.Click("SettingsBtn");
        host.StepSeconds(1);
        host.Click("SoundBtn");
        // Each key is flipped on its own value: skey goes from 1 to 0 and mkey from 0 to 1.
        // Copying one to the other would give two equal numbers.
        Assert.Equal((0, 1), (PlayerPrefs.GetInt("skey", 9), PlayerPrefs.GetInt("mkey", 9)));
    }

    [Theory]
    [InlineData("RightHandToggle", 1)]
    [InlineData("FloatingHandToggle", 2)]
    [InlineData("LeftHandToggle", 0)]
    public void A_layout_pressed_twice_keeps_its_tick_and_is_stored(string toggle, int type)
    {
        // Starts from layout 1, so the first case presses the layout already chosen and the other
        // two change it.
        using var host = MenuHost.Start(before: () => PlayerPrefs.SetInt("joystickType", 1));
        host.Click("SettingsBtn");
        host.StepSeconds(1);
        for (int i = 0; i < 2; i++)
        {
            // Spoils the stored value before each press, so the second press passes only if it
            // writes again, even though its layout is already active.
            PlayerPrefs.SetInt("joystickType", 7);
            host.Click(toggle);
            Assert.Equal((type, type), (PlayerPrefs.GetInt("joystickType", -1), GameManagerSerplex.joyStickType));
            Assert.True(host.Shown(toggle + "Tick"));
        }
        // The ticks exclude one another: after both presses just one of the three is shown.
        Assert.Equal(1, new[] { "LeftHandToggleTick", "RightHandToggleTick", "FloatingHandToggleTick" }.Count(host.Shown));
    }

    [Fact]
    public void An_unknown_layout_is_stored_but_leaves_the_ticks()
    {
        using var host = MenuHost.Start();
        host.Click("SettingsBtn");
        // No toggle sends 5, so the method is called directly. The number is stored and made live
        // as it is, without a range check.
        settingsPage.mee!.setJoyStickType(5);
        Assert.Equal((5, 5), (PlayerPrefs.GetInt("joystickType", -1), GameManagerSerplex.joyStickType));
        // The tick still marks the default layout, since 5 matches none of the three.
        Assert.True(host.Shown("LeftHandToggleTick"));
    }

    [Fact]
    public void The_stack_pushes_a_page_once_and_a_covered_page_stays_open()
    {
        using var host = MenuHost.Start();
        var settings = settingsPage.mee!;
        settings.open();
        // Opening a page that is already on the stack must not add a second entry, or one close
        // would leave it behind.
        settings.open();
        Assert.Single(BackButton.CurrentlyOpenedPopups);
        Assert.Same(settings.GameObject, BackButton.CurrentPopup);

        watchVideoPop2.mee!.open();
        // The video pop-up now lies on top, so this close changes nothing: the page stays shown
        // and the stack stays at two.
        settings.close();
        Assert.True(host.Shown("SettingsPage"));
        Assert.Equal(2, BackButton.CurrentlyOpenedPopups.Count);

        watchVideoPop2.mee.close();
        Assert.False(host.Shown("WatchVideoPop"));
        Assert.Same(settings.GameObject, BackButton.CurrentPopup);
        // With the pop-up gone the settings page is on top again, and the same call now closes it.
        settings.close();
        Assert.False(host.Shown("SettingsPage"));
        Assert.Empty(BackButton.CurrentlyOpenedPopups);
        Assert.Null(BackButton.CurrentPopup);
    }

    [Fact]
    public void The_stack_survives_a_scene_load_with_the_page_it_lost()
    {
        using var host = MenuHost.Start();
        settingsPage.mee!.open();
        // Keeps the reference, because the scene load destroys the object and it could not be
        // looked up by name afterwards.
        var lost = BackButton.CurrentPopup!;
        host.LoadScene("UpgradePage");
        host.StepSeconds(1);
        Assert.True(lost.IsDestroyed);
        Assert.Same(upgradePage.mee!.GameObject, BackButton.CurrentPopup);
        // The two entries are the destroyed settings page and the skin page above it; a scene load
        // does not clear the stack.
        Assert.Equal(2, BackButton.CurrentlyOpenedPopups.Count);
        host.Click("BackBtn");
        host.Step();
        Assert.Equal("Menu", host.ActiveSceneName);
        // Going back removes only the skin page, so the destroyed page is on top once more. Code
        // that uses CurrentPopup after a load must allow for that.
        Assert.Same(lost, BackButton.CurrentPopup);
    }

    [Fact]
    public void Without_network_the_back_key_toggles_our_exit_question()
    {
        // The web view is put outside the scene, where a scene load does not destroy it.
        using var host = MenuHost.Start(extra: w => w.DontDestroyOnLoad(new GameObject("WebView").AddComponent<WebViewController>().GameObject));
        host.Input.Back();
        host.Step();
        Assert.True(host.Shown("ExitInNoNet"));
        // The same key opens the question and closes it, with a step after each press so that the
        // press is handled.
        host.Input.Back();
        host.Step();
        Assert.False(host.Shown("ExitInNoNet"));

        host.Input.Back();
        host.StepSeconds(1);
        // Both answers are tried: No only hides the question, and Yes asks the application to
        // quit.
        host.Click("ExitNoBtn");
        Assert.False(host.Shown("ExitInNoNet"));
        host.Input.Back();
        host.StepSeconds(1);
        host.Click("ExitYesBtn");
        Assert.True(Application.QuitRequested);
    }

    [Fact]
    public void With_network_the_back_key_goes_to_the_web_exit_view()
    {
        using var host = MenuHost.Start(reach: NetworkReachability.ReachableViaLocalAreaNetwork,
            extra: w => w.DontDestroyOnLoad(new GameObject("WebView").AddComponent<WebViewController>().GameObject));
        host.Input.Back();
        host.Step();
        Assert.False(host.Shown("ExitInNoNet"));
        // With a network the key flips showExitView on the web view instead, and the offline
        // question stays hidden after both presses.
        Assert.True(WebViewController.instance!.showExitView);
        host.Input.Back();
        host.Step();
        Assert.False(WebViewController.instance.showExitView);
        Assert.False(host.Shown("ExitInNoNet"));
    }

    [Fact]
    public void The_privacy_policy_opens_its_configured_address()
    {
        using var host = MenuHost.Start(reach: NetworkReachability.ReachableViaLocalAreaNetwork);
        host.Click("SettingsBtn");
        host.StepSeconds(1);
        host.Click("PrivacyPolicyBtn");
        // Compares the whole list, so opening the address twice or opening another one as well
        // would fail.
        Assert.Equal([SerplexSettings.Current.PrivacyPolicyUrl], host.OpenedUrls);
    }
}
