/*
 * Builds the menu scene in code: a camera, a floor and five demo snakes in the world, then one
 * canvas whose pages and popups stack in the order they are made. Build runs SharedParts first,
 * lets MenuPage wire the main page, then gives the returned handler what is made outside that
 * page: skins, snakes and the loading cover. The page methods add their handler component before
 * the buttons, pass its methods as click handlers and store controls in its fields. Behaviour
 * therefore lives in the handlers, and layout and wiring live here.
 */
using System.Numerics;
using Serplex.Engine;

namespace Serplex.Game.Scenes;

/// <summary>
/// The "Menu" scene, back to front: the demo snakes crawling on their floor, the menu page, the skin
/// page kept for in-place opening, the help page of the first visit, the settings page, the
/// watch-video offer, the exit question and the loading cover.
/// </summary>
public static class MenuScene
{
    /// <summary>Longest nickname the field takes.</summary>
    public const int NameLimit = 14;

    /// <summary>
    /// Shared by the camera and the floor. The starts in DemoRow are plain world positions around
    /// this point (x 80 to 350, z -150 to 50), so moving it means moving them too.
    /// </summary>
    private static readonly Vector3 RowCentre = new(205f, 0f, -45f);
    /// <summary>
    /// The three play buttons stand 330 apart, so a width of 300 leaves gaps of 30; a width over
    /// 330 would make them overlap.
    /// </summary>
    private static readonly Vector2 PlaySize = new(300f, 96f);

    public static void Build(World world)
    {
        SharedParts(world);
        // The mask has all bits set but two, so this camera leaves out the preview layer and the
        // UI layer.
        var camera = DemoSnakes.TopCamera("Main Camera", RowCentre, 140f, ~((1 << DemoSnakes.PreviewLayer) | (1 << UiKit.UiLayer)), Color.FromHex("#10131C"));
        camera.GameObject.Tag = "MainCamera";
        DemoSnakes.Floor("MenuFloor", RowCentre, new Vector2(1000f, 640f), Color.FromHex("#1B1E2B"));
        var skins = SnakeTemplates.MakeSkins(out var skins2);

        var canvas = UiKit.Canvas("MenuCanvas", 10);
        // The handler comes back with its own controls wired but without skins, snakes or cover.
        // The next lines and the end of this method fill those in.
        var menu = MenuPage(canvas);
        menu.snakeMaterial1 = skins;
        menu.snakeMaterial2 = skins2;
        menu.snakes = DemoRow();
        SaveNotice.Build(menu.GameObject);

        // From here the order of calls is the order of layers: a page made later lies over the
        // earlier ones. A new page belongs before the loading cover, or it would show on top of
        // it.
        SkinPageView.Build(canvas, openOnStart: false);
        HelpPage(canvas);
        SettingsPage(canvas);
        YourMatchesView.Build(canvas);
        WatchVideoOffer(canvas);
        ExitQuestion(canvas);

        // The cover shown while the match loads, over everything.
        var loading = UiKit.Page(canvas, "LoadingImg");
        UiKit.Label(loading, "LoadingText", "Loading...", Place.Center(), new Vector2(400f, 60f), Theme.HeadingSize).Bold = true;
        menu.loadingImg = loading;
    }

    /// <summary>What both menu scenes need: their sound list, the popup stack and the coins-added popup.</summary>
    internal static void SharedParts(World world)
    {
        // MenuClips.Create returns one cached array, so building the other menu scene does not
        // compute the sounds again.
        new GameObject("AudioClipManager").AddComponent<AudioClipManager>().Sounds = MenuClips.Create();
        // The manager is looked up at each click instead of being captured, so the sound follows
        // whichever instance is current, and a click with no manager is silent.
        Theme.ClickSound = static () => AudioClipManager.Instance?.Play(MenuSounds.Button);
        // Both come with the first scene; a menu started on its own makes them.
        if (BackButton.Instance == null) new GameObject("BackButton").AddComponent<BackButton>();
        if (CoinsAddedPopUp.instance == null) RewardPopupsView.CoinsAdded(world);
    }

    /// <summary>
    /// Makes the main page and returns its handler. The component is added before the controls
    /// because the buttons take its methods as their click handlers.
    /// </summary>
    private static menuPageHandler MenuPage(GameObject canvas)
    {
        var pageGo = UiKit.Fill(canvas, "MenuPage");
        var page = pageGo.AddComponent<menuPageHandler>();

        // Title with its sparkles.
        var title = UiKit.Label(pageGo, "GameTitle", "SERPLEX", Place.Top(0f, -78f), new Vector2(700f, 110f), Theme.HugeSize, color: Theme.Primary);
        title.Bold = true;
        title.OutlineWidth = 4f;
        // Same place and size as the title, so the star offsets below count from the title's
        // centre. If the title moves, this box has to move with it.
        var sparkles = UiKit.Box(pageGo, "TitleParticle", Place.Top(0f, -78f), new Vector2(700f, 110f));
        (float x, float y, float size)[] stars = [(-300f, 30f, 30f), (-250f, -35f, 20f), (290f, 35f, 26f), (310f, -30f, 18f), (-190f, 48f, 16f), (200f, -48f, 16f)];
        for (int i = 0; i < stars.Length; i++)
        {
            var star = UiKit.Picture(sparkles, "Sparkle" + i, "icon_star", Place.Center(stars[i].x, stars[i].y), new Vector2(stars[i].size, stars[i].size), Theme.Gold);
            var pulse = star.GameObject.AddComponent<ScaleObj>();
            pulse._xx = pulse._yy = 0.4f;
            // Gives each star its own value, from 0.6 for the first to 1.35 for the sixth, so that
            // they do not all pulse alike.
            pulse._time = 0.6f + 0.15f * i;
        }
        page.titleParticleEffect = sparkles;
        // The title springs in each time the page shows, then lights its sparkles.
        var titleIn = title.GameObject.AddComponent<ScaleEffectHandler>();
        titleIn.scaleTime = 0.5f;
        titleIn.scaleDelay = 0.2f;
        titleIn.onScaled = page.showTitleParticle;

        // Coins with the video that earns more, and the small buttons opposite.
        var coins = UiKit.CoinBox(pageGo, "MenuCoins", Place.TopLeft(130f, -60f));
        page.coinsTxt = coins.Value;
        UiKit.Button(pageGo, "WatchVideoBtn", "+500", Place.TopLeft(335f, -60f), new Vector2(170f, 56f), ButtonStyle.Info, page.WatchVideo, icon: "icon_video", sound: false);
        // This button and the next two are 76 wide and 90 apart (x -60, -150 and -240), which
        // leaves 14 between them. A fourth in the row would go at -330.
        page.settings = UiKit.IconButton(pageGo, "SettingsBtn", "icon_settings", Place.TopRight(-60f, -60f), 76f, ButtonStyle.Secondary, page.settingsClick, sound: false).GameObject;
        page.rate = UiKit.IconButton(pageGo, "RateBtn", "icon_star", Place.TopRight(-150f, -60f), 76f, ButtonStyle.Secondary, page.rateClick, sound: false).GameObject;
        page.LBBtn = UiKit.IconButton(pageGo, "LBBtn", "icon_trophy", Place.TopRight(-240f, -60f), 76f, ButtonStyle.Secondary, page.leaderBoardClick, sound: false).GameObject;
        // The handler is static, so the button can be wired here although Build makes the Your
        // matches view only after this method has returned.
        UiKit.Button(pageGo, "YourMatchesBtn", "Your matches", Place.TopLeft(225f, -140f), new Vector2(250f, 60f), ButtonStyle.Secondary, YourMatchesPage.OpenFromMenu, icon: "icon_video", sound: false);

        // Nickname: the highlight sweeps behind the field while no name is stored.
        var nameBox = UiKit.Box(pageGo, "NameEntryBtn", Place.Center(0f, 130f), new Vector2(520f, 150f));
        page.NameEntryBtn = nameBox;
        UiKit.Label(nameBox, "NameCaption", "Your nickname", Place.Top(0f, -20f), new Vector2(480f, 36f), Theme.BodySize, color: Theme.TextDim);
        // Made before the field and centred on the same point, so it lies behind it. At 476 x 82
        // against 460 x 66 it shows as a rim 8 wide on each side, and a FillAmount of 0 keeps it
        // unseen until the handler raises it.
        var patch = UiKit.Panel(nameBox, "NameEntryBackAnimPatch", Place.Center(0f, -12f), new Vector2(476f, 82f), Theme.Primary.WithAlpha(0.65f));
        patch.FillMethod = FillMethod.Horizontal;
        patch.FillAmount = 0f;
        patch.RaycastTarget = false;
        page.NameEntryBackAnimPatch = patch;
        var field = UiKit.TextField(nameBox, "NameEntry", "Type a name...", Place.Center(0f, -12f), new Vector2(460f, 66f), NameLimit);
        page.nameEntryObj = field;
        var tooShort = UiKit.Label(nameBox, "Entername", "A nickname needs at least 3 characters", Place.Bottom(0f, -14f), new Vector2(520f, 32f), Theme.SmallSize, color: Theme.Danger);
        tooShort.GameObject.AddComponent<OnEnableScript>();
        // Starts inactive, so the warning stays hidden until it is switched on through
        // page.Entername.
        tooShort.GameObject.SetActive(false);
        page.Entername = tooShort;

        // The three ways to play, with the hint while two of them are locked.
        var ai = PlayButton(pageGo, "PlayAIBtn", "ENDLESS", -330f, ButtonStyle.Primary, page.playAgainstAI, out var aiChild);
        // Made directly, not through PlayButton, so it has no round icon button inside it and the
        // page needs no child field for it.
        var challenge = UiKit.Button(pageGo, "PlayChallengeBtn", "CHALLENGE", Place.Center(0f, -40f), PlaySize, ButtonStyle.Accent, page.playChallengeMode, icon: "icon_trophy", sound: false);
        var battle = PlayButton(pageGo, "PlayBattleBtn", "BATTLE", 330f, ButtonStyle.Danger, page.playBattleMode, out var battleChild);
        page.playAIBtn = ai;
        page.playAIBtnchild = aiChild;
        page.playChallengeBtn = challenge;
        page.playBattleBtn = battle;
        page.playBattleBtnchild = battleChild;
        // The big buttons give a little squeeze under the finger.
        foreach (var b in new[] { ai, challenge, battle }) b.GameObject.AddComponent<ButtonAnimation>();
        page.playOnlineBtn = UiKit.Button(pageGo, "PlayOnlineBtn", "ONLINE", Place.Center(0f, -150f), PlaySize, ButtonStyle.Info, page.playOnline, icon: "icon_user", sound: false);
        page.HintText = UiKit.Label(pageGo, "HintText", "Endless and Battle open after a snake-hunt challenge", Place.Center(0f, -118f), new Vector2(900f, 36f), Theme.SmallSize, color: Theme.Gold);
        // Enter in the name field plays the first way that is open.
        field.OnSubmit.AddListener(_ =>
        {
            // IsInteractable is read when Enter is pressed, not when the page is built, so it
            // reflects the lock at that moment. The challenge is the fallback without a test,
            // since the hint names only Endless and Battle as locked.
            if (ai.IsInteractable) page.playAgainstAI();
            else page.playChallengeMode();
        });

        // Level and sizes, bottom left; skins, bottom right.
        var score = UiKit.Panel(pageGo, "ScoreObj", Place.BottomLeft(210f, 100f), new Vector2(380f, 150f), Theme.Panel.WithAlpha(0.8f));
        score.RaycastTarget = false;
        page.ScoreObj = score.GameObject;
        page.PlayerLevelTxt = UiKit.Label(score.GameObject, "PlayerLevelTxt", "Level 1", Place.Top(0f, -30f), new Vector2(340f, 40f), Theme.HeadingSize, TextAnchor.MiddleLeft, Theme.Gold);
        page.PlayerLevelTxt.Bold = true;
        page.finalScore = UiKit.Label(score.GameObject, "FinalScore", "Your final size was: 0", Place.Center(0f, -8f), new Vector2(340f, 34f), Theme.SmallSize, TextAnchor.MiddleLeft);
        UiKit.Label(score.GameObject, "BestScoreCaption", "Best size:", Place.Bottom(0f, 30f), new Vector2(340f, 34f), Theme.SmallSize, TextAnchor.MiddleLeft, Theme.TextDim);
        // Shares a line with the caption: that box is 340 wide and starts at -170 from the middle,
        // this one is 240 wide, centred at 50, and starts at -70. The caption therefore has 100
        // units before it runs into the number.
        page.bestScore = UiKit.Label(score.GameObject, "BestScore", "0", Place.Bottom(50f, 30f), new Vector2(240f, 34f), Theme.SmallSize, TextAnchor.MiddleLeft);
        page.changeFidget = UiKit.Button(pageGo, "ChangeFidgetBtn", "SKINS", Place.BottomRight(-170f, 100f), new Vector2(260f, 90f), ButtonStyle.Info, page.changeFidgetClick, icon: "icon_user", sound: false).GameObject;

        // The leaderboard panel: nothing fills it, so it keeps its loading line.
        var lb = UiKit.Popup(pageGo, "LeaderBoardObj", new Vector2(520f, 480f), "Leaderboard");
        page.leaderBoardObj = lb.Root;
        // Takes the same handler as the close button below, so both ways out run the same code.
        lb.Root.AddComponent<BackClose>().Close = page.hideLeaderBoard;
        page.leaderBoardContent = UiKit.Box(lb.Panel, "LeaderBoardContent", Place.Center(), new Vector2(460f, 300f));
        page.leaderBoardLoading = UiKit.Label(lb.Panel, "LeaderBoardLoading", "Loading...", Place.Center(), new Vector2(300f, 40f), Theme.BodySize).GameObject;
        page.myLeaderBoardObj = UiKit.Box(lb.Panel, "MyLeaderBoardObj", Place.Bottom(0f, 50f), new Vector2(460f, 50f));
        UiKit.IconButton(lb.Panel, "HideLeaderBoardBtn", "icon_close", Place.TopRight(-36f, -36f), 56f, ButtonStyle.Danger, page.hideLeaderBoard);
        return page;
    }

    // A big play button with a round play icon inside it that does the same.
    private static Button PlayButton(GameObject parent, string name, string label, float x, ButtonStyle style, Action onClick, out Button child)
    {
        var b = UiKit.Button(parent, name, label, Place.Center(x, -40f), PlaySize, style, onClick, sound: false);
        // The icon is a button of its own lying over the big one, so it needs the same onClick or
        // a press on it would start nothing. It is handed out separately because locking a mode
        // has to cover both buttons.
        child = UiKit.IconButton(b.GameObject, name + "child", "icon_play", Place.Right(-40f, 0f), 58f, ButtonStyle.Ghost, onClick, sound: false);
        return b;
    }

    // Five snakes spread over the row, heading different ways; the menu gives each a random skin.
    private static snakeDummy[] DemoRow()
    {
        (float x, float z, float yaw)[] starts = [(80f, -120f, 40f), (320f, 40f, 220f), (200f, -150f, 300f), (120f, 50f, 130f), (350f, -100f, 260f)];
        // Sized from the table, so adding a start adds a snake. The value 14 + 2 * i runs 14, 16,
        // 18, 20, 22, which keeps the five from being copies of one another.
        var row = new snakeDummy[starts.Length];
        for (int i = 0; i < starts.Length; i++)
            row[i] = DemoSnakes.Build("DemoSnake" + i, new Vector3(starts[i].x, 0f, starts[i].z), starts[i].yaw, 14 + 2 * i, 10f, 1f, 30f, 1.6f);
        return row;
    }

    /// <summary>
    /// Nothing is returned to Build: the page is run by the startPage component alone, which holds
    /// the three panels and the button.
    /// </summary>
    private static void HelpPage(GameObject canvas)
    {
        var pageGo = UiKit.Page(canvas, "StartPage", Theme.PageBackground.WithAlpha(0.97f));
        var help = pageGo.AddComponent<startPage>();
        // Back runs conquerClick, the same handler as the LET'S PLAY button, so leaving the page
        // has one path whichever way it is done.
        pageGo.AddComponent<BackClose>().Close = help.conquerClick;
        UiKit.Title(pageGo, "HelpTitle", "How to play", Place.Top(0f, -70f));
        // Panels 350 wide at -390, 0 and 390 leave gaps of 40 and span 1130 in all, the same width
        // as the controls card under them.
        help.eatObj = HelpPanel(pageGo, "EatObj", -390f, "Eat the glowing food to grow longer.", HelpArt.Eat);
        help.bigObj = HelpPanel(pageGo, "BigObj", 0f, "Hold the boost to sprint. Sprinting costs some of your size.", HelpArt.Boost);
        help.smallObj = HelpPanel(pageGo, "SmallObj", 390f, "Touching another snake's body with your head ends the run.", HelpArt.Crash);
        // The play button stands clear of the banner strip at the bottom edge.
        ControlsCardView.Build(pageGo, "HelpControls", Place.Bottom(0f, 228f), new Vector2(1130f, 160f));
        // Covers 60 to 140 above the bottom edge, while the controls card covers 148 to 308. Only
        // 8 units part them, so making either one taller means moving the other.
        help.conquerBtn = UiKit.Button(pageGo, "ConquerBtn", "LET'S PLAY", Place.Bottom(0f, 100f), new Vector2(320f, 80f), ButtonStyle.Primary, help.conquerClick, icon: "icon_play", sound: false).GameObject;
    }

    private enum HelpArt { Eat, Boost, Crash }

    /// <summary>
    /// Makes one help card, a picture above its text, and returns the panel for the handler to
    /// hold. The name is used as a prefix for the parts inside, which keeps their names distinct
    /// between the three cards.
    /// </summary>
    private static GameObject HelpPanel(GameObject page, string name, float x, string text, HelpArt art)
    {
        var panel = UiKit.Panel(page, name, Place.Center(x, 105f), new Vector2(350f, 290f)).GameObject;
        var picture = UiKit.Panel(panel, name + "Art", Place.Top(0f, -95f), new Vector2(310f, 150f), Color.FromHex("#1B1E2B"));
        picture.RaycastTarget = false;
        var area = picture.GameObject;
        // The crash picture shows two snakes: this one wears skin 2 and the large one skin 1.
        // Skins therefore needs at least three entries.
        var (body, stripe) = SnakeTemplates.Skins[art == HelpArt.Crash ? 2 : 0];
        switch (art)
        {
            case HelpArt.Eat:
                DrawSnake(area, name, new Vector2(-120f, -20f), new Vector2(1f, 0.25f), 6, 26f, body, stripe);
                // The snake's head ends near (-25, 4), and the food lies ahead of it at x 40, 72,
                // 104 and 136, with y switching between 5 and 17. FoodColors needs at least four
                // entries.
                for (int i = 0; i < 4; i++)
                    UiKit.Picture(area, name + "Food" + i, "circle", Place.Center(40f + 32f * i, 5f + 12f * (i % 2)), new Vector2(16f, 16f), SnakeTemplates.FoodColors[i]);
                break;
            case HelpArt.Boost:
                DrawSnake(area, name, new Vector2(-130f, -50f), new Vector2(1f, 0.4f), 8, 24f, body, stripe);
                UiKit.Picture(area, name + "Ring", "circle", Place.Center(100f, 40f), new Vector2(80f, 80f), Theme.Accent.WithAlpha(0.85f));
                UiKit.Label(area, name + "Boost", "BOOST", Place.Center(100f, 40f), new Vector2(80f, 30f), Theme.SmallSize - 4).Bold = true;
                break;
            // Crash is drawn by the default branch, so a new HelpArt value without its own case
            // would get this picture.
            default:
                var (b2, s2) = SnakeTemplates.Skins[1];
                // The large snake is drawn first, so the small one lies on top where they come
                // close. The small one heads straight up and its head stops at (20, -20.5), just
                // under the large one's body.
                DrawSnake(area, name + "Big", new Vector2(-130f, 40f), new Vector2(1f, -0.15f), 9, 30f, b2, s2);
                DrawSnake(area, name, new Vector2(20f, -70f), new Vector2(0f, 1f), 4, 22f, body, stripe);
                UiKit.Picture(area, name + "Skull", "icon_skull", Place.Center(80f, -30f), new Vector2(44f, 44f));
                break;
        }
        var label = UiKit.Label(panel, name + "Text", text, Place.Bottom(0f, 58f), new Vector2(310f, 100f), Theme.BodySize);
        label.Wrap = true;
        return panel;
    }

    // A snake drawn as a row of discs from its tail to its head.
    private static void DrawSnake(GameObject area, string name, Vector2 tail, Vector2 step, int pieces, float size, string body, string stripe)
    {
        // Only the direction of step counts, since Normalize drops its length; a zero step would
        // give NaN positions. Discs are set 0.75 of their size apart, so neighbours overlap by a
        // quarter: with size 26 the spacing is 19.5.
        var dir = Vector2.Normalize(step) * size * 0.75f;
        for (int i = 0; i < pieces; i++)
        {
            var p = tail + dir * i;
            // Even discs take the body colour and odd ones the stripe, but the head is forced to
            // the body colour. With 6 pieces, disc 5 would be striped, so discs 4 and 5 end up
            // alike.
            var c = Color.FromHex(i == pieces - 1 || i % 2 == 0 ? body : stripe);
            UiKit.Picture(area, name + "Disc" + i, "circle", Place.Center(p.X, p.Y), new Vector2(size, size), c);
        }
        var head = tail + dir * (pieces - 1);
        // Turning dir by a quarter gives the sideways direction, and dividing by its length leaves
        // a unit vector. Each eye then sits 0.2 of the disc size off the middle line: 5.2 for size
        // 26.
        var side = new Vector2(-dir.Y, dir.X) / dir.Length() * size * 0.2f;
        // The first point is the left eye as seen along the snake's heading. The name test below
        // repeats the same sum on the same values, so the exact float comparison holds.
        foreach (var e in new[] { head + side, head - side })
            UiKit.Picture(area, name + "Eye" + (e == head + side ? "L" : "R"), "circle", Place.Center(e.X, e.Y), new Vector2(size * 0.28f, size * 0.28f), Color.White);
    }

    private static void SettingsPage(GameObject canvas)
    {
        var pop = UiKit.Popup(canvas, "SettingsPage", new Vector2(900f, 600f), "Settings");
        var page = pop.Root.AddComponent<settingsPage>();
        pop.Root.AddComponent<BackClose>().Close = page.close;
        page.popUp = pop.Panel;
        // The ! relies on the "Settings" title passed to Popup above. Title is nullable, so
        // dropping that argument could make this line throw.
        page.title = pop.Title!.GameObject;
        page.CloseBtn = UiKit.IconButton(pop.Panel, "SettingsCloseBtn", "icon_close", Place.TopRight(-40f, -40f), 60f, ButtonStyle.Danger, page.close, sound: false).GameObject;
        // Read once, while the scene is built; a later change to the settings reaches the page
        // only when the menu is built again.
        page.privacyPolicyUrl = SerplexSettings.Current.PrivacyPolicyUrl;

        UiKit.Label(pop.Panel, "SoundCaption", "Sound and music", Place.TopLeft(40f, -120f).WithPivot(0f, 0.5f), new Vector2(360f, 50f), Theme.BodySize, TextAnchor.MiddleLeft);
        var sw = UiKit.Button(pop.Panel, "SoundBtn", "", Place.TopRight(-90f, -120f), new Vector2(84f, 84f), ButtonStyle.Secondary, page.SoundOnOff, sound: false);
        // Both icons are placed on the same spot of the switch. The page holds the two objects so
        // that it can show one and hide the other.
        page.soundOn = UiKit.Picture(sw.GameObject, "SoundOn", "icon_sound_on", Place.Center(), new Vector2(52f, 52f), Theme.Primary).GameObject;
        page.soundOff = UiKit.Picture(sw.GameObject, "SoundOff", "icon_sound_off", Place.Center(), new Vector2(52f, 52f), Theme.Danger).GameObject;

        UiKit.Label(pop.Panel, "JoystickCaption", "Joystick", Place.TopLeft(40f, -185f).WithPivot(0f, 0.5f), new Vector2(360f, 44f), Theme.BodySize, TextAnchor.MiddleLeft);
        (string name, string label, Action click)[] layouts =
        [
            ("LeftHand", "Left hand", page.leftHandToggleClick),
            ("RightHand", "Right hand", page.rightHandToggleClick),
            ("FloatingHand", "Floating", page.floatHandToggleClick),
            ("Mouse", "Mouse", page.mouseToggleClick),
        ];
        var toggles = new Toggle[layouts.Length];
        // Filled in the order of the layouts table, and read back by fixed index after the loop.
        // Reordering the table without changing those indexes would tie a tick mark to the wrong
        // layout.
        var ticks = new GameObject[layouts.Length];
        for (int i = 0; i < layouts.Length; i++)
        {
            var (name, label, click) = layouts[i];
            // Centres fall at -315, -105, 105 and 315; a width of 195 leaves 15 between
            // neighbours. The row already spans 825 of the panel's 900, so a fifth toggle needs
            // new numbers.
            var t = UiKit.Toggle(pop.Panel, name + "Toggle", label, Place.Top(-315f + 210f * i, -240f), new Vector2(195f, 56f));
            // The new value is ignored, so click runs when a toggle goes off as well as on. click
            // is declared inside the loop, which gives each listener its own; declared outside,
            // all four would call the last one.
            t.OnValueChanged.AddListener(_ => { MenuFx.Click(); click(); });
            toggles[i] = t;
            ticks[i] = t.Graphic!.GameObject;
        }
        page.layoutToggles = toggles;
        page.leftHandTickMark = ticks[0];
        page.rightHandTickMark = ticks[1];
        page.floatingHandTickMark = ticks[2];
        page.mouseTickMark = ticks[3];

        var map = UiKit.Toggle(pop.Panel, "MinimapToggle", "Minimap in every mode", Place.Top(0f, -305f), new Vector2(420f, 56f));
        // Unlike the layout toggles, this handler receives the new value itself.
        map.OnValueChanged.AddListener(page.minimapToggleClick);
        page.minimapToggle = map;
        // Covers 340 to 500 below the panel's top. The toggle above ends at 333 and the buttons
        // below start at 525, so there is little room to make the card taller.
        page.controlsCard = ControlsCardView.Build(pop.Panel, "SettingsControls", Place.Top(0f, -420f), new Vector2(840f, 160f));

        UiKit.Button(pop.Panel, "PrivacyPolicyBtn", "Privacy policy", Place.Bottom(-140f, 45f), new Vector2(250f, 60f), ButtonStyle.Ghost, page.privacyPolicyClick, icon: "icon_info", sound: false);
        page.promoBtn = UiKit.Button(pop.Panel, "PromoBtn", "Promo code", Place.Bottom(140f, 45f), new Vector2(250f, 60f), ButtonStyle.Ghost, page.promoCodeClick, icon: "icon_gift").GameObject;
    }

    private static void WatchVideoOffer(GameObject canvas)
    {
        var pop = UiKit.Popup(canvas, "WatchVideoPop", new Vector2(600f, 400f), "Start big!");
        var offer = pop.Root.AddComponent<watchVideoPop2>();
        // Back runs close, like the corner cross, and not noClick, which belongs to the "No
        // thanks" button alone.
        pop.Root.AddComponent<BackClose>().Close = offer.close;
        offer.popUp = pop.Panel;
        // The 500 is only wording here; changing it does not change what the player is given, so
        // text and reward have to be kept equal by hand.
        var text = UiKit.Label(pop.Panel, "WatchVideoText", "Watch a short video and start this match 500 points bigger.", Place.Center(0f, 30f), new Vector2(520f, 110f), Theme.BodySize);
        text.Wrap = true;
        offer.yesBtn = UiKit.Button(pop.Panel, "WatchVideoYesBtn", "Watch", Place.Bottom(-130f, 70f), new Vector2(220f, Theme.ButtonHeight), ButtonStyle.Primary, offer.yesClick, icon: "icon_video", sound: false).GameObject;
        offer.noBtn = UiKit.Button(pop.Panel, "WatchVideoNoBtn", "No thanks", Place.Bottom(130f, 70f), new Vector2(220f, Theme.ButtonHeight), ButtonStyle.Ghost, offer.noClick, sound: false).GameObject;
        UiKit.IconButton(pop.Panel, "WatchVideoCloseBtn", "icon_close", Place.TopRight(-40f, -40f), 56f, ButtonStyle.Danger, offer.close, sound: false);
    }

    private static void ExitQuestion(GameObject canvas)
    {
        var holder = UiKit.Fill(canvas, "ExitPopUp");
        // The handler sits on the holder and not on the popup inside it, so hiding the popup
        // through ExitInNoNet does not switch off the handler as well.
        var exit = holder.AddComponent<ExitPopUp>();
        var pop = UiKit.Popup(holder, "ExitInNoNet", new Vector2(540f, 280f));
        exit.ExitInNoNet = pop.Root;
        exit.PopUp = pop.Panel;
        UiKit.Label(pop.Panel, "ExitQuestion", "Leave the game?", Place.Top(0f, -80f), new Vector2(480f, 60f), Theme.HeadingSize).Bold = true;
        // Both answers keep the default button sound, unlike the buttons made with sound: false. A
        // click played inside YesClick or NoClick would be heard on top of it.
        exit.YesBtn = UiKit.Button(pop.Panel, "ExitYesBtn", "Yes", Place.Bottom(-120f, 70f), new Vector2(200f, Theme.ButtonHeight), ButtonStyle.Danger, exit.YesClick).GameObject;
        exit.NoBtn = UiKit.Button(pop.Panel, "ExitNoBtn", "No", Place.Bottom(120f, 70f), new Vector2(200f, Theme.ButtonHeight), ButtonStyle.Primary, exit.NoClick).GameObject;
    }
}
