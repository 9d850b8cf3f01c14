/*
 * Checks that the chosen control layout ends up both in the joystickType preference and in
 * GameManagerSerplex.joyStickType, at the first start and from the settings page. The first test
 * makes ApplyAtStart the whole content of a scene, while the others open the real menu through
 * MenuHost. The minimap switch is tested for its default and its separate key.
 */
using Serplex.Engine;
using Serplex.Engine.Hosting;
using Serplex.Game;

namespace Serplex.Game.Tests.Menus;

public class ControlLayoutTests
{
    // A new player on a desktop starts on the mouse; a stored choice, and a touch device, stay as they are.
    [Theory]
    [InlineData(true, -1, 3)]
    [InlineData(true, 1, 1)]
    [InlineData(true, 0, 0)]
    [InlineData(false, -1, 0)]
    public void The_first_start_writes_the_mouse_layout_for_a_new_desktop_player(bool mouse, int stored, int expected)
    {
        // BeforeFirstScene runs ahead of the scene, so ApplyAtStart already finds a stored choice.
        // A stored value of -1 means that the key is left unset.
        using var host = new HeadlessHost(new SceneList().Add("Start", _ => ControlLayouts.ApplyAtStart()), new HostOptions
        {
            HasMouse = mouse,
            BeforeFirstScene = _ => { if (stored >= 0) PlayerPrefs.SetInt("joystickType", stored); },
        });
        host.Step();
        // With a mouse the default is -1, so the layout must really have been written to pass.
        // Without one the default is 0, which accepts an absent key as well.
        Assert.Equal((expected, expected), (GameManagerSerplex.joyStickType, PlayerPrefs.GetInt("joystickType", mouse ? -1 : 0)));
    }

    [Fact]
    public void The_settings_page_shows_restores_and_stores_the_mouse_layout()
    {
        using var host = MenuHost.Start(before: () => PlayerPrefs.SetInt("joystickType", 3));
        Assert.Equal(3, GameManagerSerplex.joyStickType);
        host.Click("SettingsBtn");
        host.StepSeconds(1.5);
        var page = settingsPage.mee!;
        // The ticks exclude each other: layout 3 lights only the mouse one.
        Assert.Equal((false, false, false, true),
            (page.leftHandTickMark!.ActiveSelf, page.rightHandTickMark!.ActiveSelf, page.floatingHandTickMark!.ActiveSelf, page.mouseTickMark!.ActiveSelf));
        Assert.Equal("Mouse", host.Find("SettingsControlsPointerTitle")!.GetComponent<Text>()!.Value);

        host.Click("LeftHandToggle");
        host.Step();
        // Layout 0 is the left-hand stick. One click has to change the stored number, the tick and
        // the title together.
        Assert.Equal((0, false, "Touch stick"), (PlayerPrefs.GetInt("joystickType", -1), page.mouseTickMark.ActiveSelf, host.Find("SettingsControlsPointerTitle")!.GetComponent<Text>()!.Value));
        host.Click("MouseToggle");
        host.Step();
        Assert.Equal((3, 3, true), (PlayerPrefs.GetInt("joystickType", -1), GameManagerSerplex.joyStickType, page.mouseTickMark.ActiveSelf));
    }

    [Fact]
    public void The_minimap_switch_is_off_at_first_and_stored_under_its_own_key()
    {
        using var host = MenuHost.Start();
        host.Click("SettingsBtn");
        host.StepSeconds(1.5);
        var toggle = settingsPage.mee!.minimapToggle!;
        Assert.False(toggle.IsOn);
        host.Click("MinimapToggle");
        host.Step();
        // Reading the preference as well as the toggle proves that the switch was stored, not
        // merely drawn.
        Assert.Equal((true, 1), (toggle.IsOn, PlayerPrefs.GetInt("minimapEveryMode", 0)));
        Assert.True(settingsPage.MinimapInEveryMode);
    }
}
