/*
 * Shows the menu when its scene starts and turns button presses into scene loads. Awake publishes
 * the instance in mee and locks or unlocks the AI and battle buttons; Start shows the last match's
 * size, resets session values, hides the widgets and calls open(), which other pages also use to
 * bring the menu back. The play methods run TakeName, SetMode and OfferOrPlay in that order, so a
 * refused name leaves the mode statics alone and the mode is in place before GameScene loads.
 * IsBare and QuietMenu tell whether something may appear by itself.
 */
using System.Numerics;
using Serplex.Engine;
using Serplex.Game.Scenes;

namespace Serplex.Game;

/// <summary>
/// The menu page: nickname, coins, level and sizes, the play buttons and the ways to the skins,
/// settings and rating. It writes the mode of the next match into the session's statics and loads it.
/// </summary>
[ExecutionOrder(-10)]
public class menuPageHandler : Behaviour
{
    /// <summary>
    /// Set in Awake and cleared in OnDestroy; other pages reach the menu through it and must allow
    /// for null.
    /// </summary>
    public static menuPageHandler? mee;
    /// <summary>
    /// The text TakeName last read from the field, kept here even when it was too short to be
    /// saved.
    /// </summary>
    public static string playerName = "";

    /// <summary>Starting balance of a fresh install.</summary>
    public const int StartingCoins = 100;
    /// <summary>Shortest nickname the play buttons accept; spaces count.</summary>
    public const int MinNameLength = 3;

    static menuPageHandler() => EngineStatics.Register(() =>
    {
        mee = null;
        playerName = "";
    });

    public InputField? nameEntryObj;
    public Text? Entername, HintText;
    public Text? finalScore, bestScore, PlayerLevelTxt, coinsTxt;
    public Button? playAIBtn, playAIBtnchild, playChallengeBtn, playBattleBtn, playBattleBtnchild, playOnlineBtn;
    public GameObject? changeFidget, settings, rate, NameEntryBtn, ScoreObj;
    public GameObject? LBBtn, leaderBoardObj, leaderBoardContent, leaderBoardLoading, myLeaderBoardObj;
    public GameObject? titleParticleEffect, loadingImg;
    public Image? NameEntryBackAnimPatch;
    public snakeDummy[] snakes = [];
    public Material[] snakeMaterial1 = [], snakeMaterial2 = [];
    /// <summary>
    /// Base delay in seconds under every entrance in open(), so changing it shifts the whole
    /// sequence together.
    /// </summary>
    public float dummyDelay = 0.1f;
    public bool isOpenLB;

    protected override void Awake()
    {
        // Only a missing key is filled, so a player who has spent everything keeps a balance of 0.
        if (!PrefKeys.STORECOINS.Exists) PrefKeys.STORECOINS.Set(StartingCoins);
        mee = this;
        SETTINGUTILS.GetSaved_SoundStatus();
        SETTINGUTILS.GetSaved_MusicStatus();
        leaderBoardObj?.SetActive(false);
        loadingImg?.SetActive(false);
        // AI and battle open up only after a match of the third challenge.
        bool locked = GameManagerSerplex.challengeModeType <= 2;
        HintText?.GameObject.SetActive(locked);
        foreach (var b in new[] { playAIBtn, playBattleBtn, playAIBtnchild, playBattleBtnchild })
            if (b != null) b.Interactable = !locked;
    }

    protected override void OnDestroy()
    {
        // Another page may have put itself in mee by now; only the current holder clears it.
        if (mee == this) mee = null;
    }

    protected override void Start()
    {
        AudioClipManager.Instance?.Play(MenuSounds.BG);
        BGSoundManager.Instance.SetVolume(100f);
        if (nameEntryObj != null) nameEntryObj.Text = PrefKeys.myName.Get();
        GameManagerSerplex.levelNumber = PrefKeys.playedCount.Get();
        // Both size texts read myPlayerMass, so it goes back to 0 only after they are written.
        UiFx.SetText(finalScore, "Your final size was: " + GameManagerSerplex.myPlayerMass);
        UiFx.SetText(bestScore, PrefKeys.BestScore.Get(GameManagerSerplex.myPlayerMass).ToString(System.Globalization.CultureInfo.InvariantCulture));
        GameManagerSerplex.myPlayerMass = 0;
        GameManagerSerplex.selectedSnakeIndex = PrefKeys.spinner.Get();
        GameManagerSerplex.joyStickType = PrefKeys.joystickType.Get();
        GameManagerSerplex.startWithBigSize = false;

        if (leaderBoardContent != null)
            for (int i = 0; i < leaderBoardContent.Transform.ChildCount; i++) leaderBoardContent.Transform.GetChild(i).GameObject.SetActive(false);
        myLeaderBoardObj?.SetActive(false);
        leaderBoardLoading?.SetActive(true);

        // open() shows eight of these again; playOnlineBtn, LBBtn and titleParticleEffect are not
        // in its list and stay hidden after it.
        foreach (var go in new[] { Obj(playAIBtn), Obj(playOnlineBtn), Obj(playChallengeBtn), Obj(playBattleBtn), LBBtn, changeFidget, settings, rate, NameEntryBtn, ScoreObj, titleParticleEffect })
            go?.SetActive(false);

        open();
        DressDemoSnakes();
    }

    protected override void Update() => displayCoins();

    /// <summary>
    /// May run on a page that is already up, since startPage and settingsPage call it too; the
    /// pulse timer and the highlight tween are therefore cancelled before they start anew.
    /// </summary>
    public void open()
    {
        displayCoins();
        GameObject.SetActive(true);
        UiFx.SetText(PlayerLevelTxt, "Level " + PrefKeys.PlayerLevel.Get());
        foreach (var go in new[] { Obj(playAIBtn), Obj(playChallengeBtn), Obj(playBattleBtn), changeFidget, settings, rate, NameEntryBtn, ScoreObj })
            go?.SetActive(true);

        UiFx.PopIn(NameEntryBtn, 0.4f, dummyDelay);
        UiFx.PopIn(settings, 0.5f, dummyDelay + 0.35f);
        UiFx.PopIn(changeFidget, 0.4f, dummyDelay + 0.4f);
        UiFx.PopIn(ScoreObj, 0.4f, dummyDelay + 0.45f);
        CancelInvoke(nameof(animateAvatarBtn));
        // The pulse waits for the skin button's own entrance to end: with dummyDelay 0.1 that pop
        // starts at 0.5 s, lasts 0.4 s, and the pulse begins at 0.9 s. Starting sooner would put
        // two scale tweens on one object.
        Invoke(nameof(animateAvatarBtn), dummyDelay + 0.4f + 0.4f, unscaled: true);

        // An empty name: the highlight behind the field sweeps until a play button takes a name.
        if (PrefKeys.myName.Get().Length == 0)
        {
            // The sweep is tied to the page's own object, the same key TakeName cancels, so
            // repeated opens do not stack loops.
            Tween.Cancel(GameObject);
            Tween.Value(GameObject, 0f, 1f, 1f, v => { if (NameEntryBackAnimPatch != null) NameEntryBackAnimPatch.FillAmount = v; })
                .SetLoopPingPong().SetIgnoreTimeScale();
        }

        AdManager.instance?.RunActions(AdManager.PageType.Menu, GameManagerSerplex.levelNumber, 0);
    }

    public void close() => GameObject.SetActive(false);

    /// <summary>
    /// The menu page is on screen with nothing over it: no page of the stack, no exit question, no
    /// card of the services. What comes by itself (the menu picture, the review) waits for this.
    /// </summary>
    public static bool IsBare()
    {
        // False as soon as one thing covers the page. The property patterns below do not match
        // null, so an absent popup or loading image never counts as covering it.
        var m = mee;
        if (m == null || !m.GameObject.ActiveInHierarchy) return false;
        if (m.loadingImg is { ActiveInHierarchy: true }) return false;
        if (BackButton.TopShown() != null) return false;
        if (ExitPopUp.instance is { isNativeExtiOpened: true }) return false;
        if (CoinsAddedPopUp.instance is { IsShowing: true }) return false;
        return NoCards();
    }

    /// <summary>The menu scene is up and quiet; a menu scene without its page (a stand-in) only needs the cards gone.</summary>
    public static bool QuietMenu() => SceneManager.ActiveSceneName == "Menu" && (mee == null ? NoCards() : IsBare());

    /// <summary>
    /// With no overlay instance there can be no card, so the answer is true.
    /// </summary>
    private static bool NoCards() => ServiceOverlays.instance is not { } o || !o.AnyCardShowing();

    /// <summary>A steady pulse of the skin button.</summary>
    public void animateAvatarBtn()
    {
        if (changeFidget == null) return;
        Tween.ScaleFrom(changeFidget, new Vector3(0.9f, 0.9f, 1f), 0.5f).SetEase(Ease.Linear).SetLoopPingPong().SetIgnoreTimeScale();
    }

    public void displayCoins() => UiFx.SetText(coinsTxt, UiFx.Number(StoreManager.GetCoins()));

    // ------------------------------------------------------------------ play buttons
    public void playAgainstAI()
    {
        if (!TakeName()) return;
        SetMode(battle: false, challenge: 0, forceOffline: false);
        // The video is offered only at a stored count of exactly 4; 3 or 5 goes straight to the
        // match.
        OfferOrPlay(PrefKeys.playedCountForVideo.Get() == 4);
    }

    public void playChallengeMode()
    {
        if (!TakeName()) return;
        SetMode(battle: false, challenge: PrefKeys.challengeType.Get(), forceOffline: false);
        // Here the level must also be above 3: at level 3 a count of 4 still loads the match.
        OfferOrPlay(PrefKeys.PlayerLevel.Get() > 3
            && PrefKeys.playedCountForVideo.Get() == 4);
    }

    public void playBattleMode()
    {
        if (!TakeName()) return;
        SetMode(battle: true, challenge: 0, forceOffline: false);
        OfferOrPlay(false);
    }

    public void playOnline()
    {
        if (!TakeName(toast: true)) return;
        // Tested before SetMode, so without a connection the mode stays as it was, though the name
        // is already saved.
        if (!AdManager.isWifi_OR_Data_Availble())
        {
            AdManager.instance?.ShowToast("Please check your internet connection..");
            return;
        }
        SetMode(battle: false, challenge: 0, forceOffline: true);
        OfferOrPlay(PrefKeys.playedCountForVideo.Get() == 4);
    }

    /// <summary>Plays the click, reads the field and keeps a name of three characters or more.</summary>
    private bool TakeName(bool toast = false)
    {
        MenuFx.Click();
        // A missing field reads as empty and is refused. "Ab" has length 2 and fails, "Abc" has 3
        // and passes.
        playerName = nameEntryObj?.Text ?? "";
        if (playerName.Length < MinNameLength)
        {
            if (toast) AdManager.instance?.ShowToast("Please Enter Nickname");
            else Entername?.GameObject.SetActive(true);
            return false;
        }
        // Stops the highlight that open() started for an empty name.
        Tween.Cancel(GameObject);
        PrefKeys.myName.Set(playerName);
        return true;
    }

    /// <summary>
    /// Writes all four statics on each call, so no flag from the previous match leaks into the next
    /// one.
    /// </summary>
    private static void SetMode(bool battle, int challenge, bool forceOffline)
    {
        GameManagerSerplex.isOfflineMode = true;
        GameManagerSerplex.isForceOfflineMode = forceOffline;
        GameManagerSerplex.isBattleMode = battle;
        GameManagerSerplex.challengeModeType = challenge;
    }

    private void OfferOrPlay(bool offer)
    {
        if (offer && watchVideoPop2.mee != null)
        {
            // The offer takes the place of the match and no scene is loaded here. Zeroing the
            // count keeps the next press from offering again until it is back at 4. Without the
            // popup in the scene the match loads at once and the count is kept.
            watchVideoPop2.mee.open();
            PrefKeys.playedCountForVideo.Set(0);
            return;
        }
        loadingImg?.SetActive(true);
        SceneManager.LoadScene("GameScene");
    }

    // ------------------------------------------------------------------ other buttons
    public void WatchVideo()
    {
        MenuFx.Click();
        if (HomeScreen.instance == null) return;
        HomeScreen.instance.ShowRewardedAd();
        // Stores which reward the video is for; no coins are added here.
        PrefKeys.Rewardvideo.Set(PrefKeys.RewardCoins);
    }

    public void changeFidgetClick()
    {
        MenuFx.Click();
        SceneManager.LoadScene("UpgradePage");
    }

    public void settingsClick()
    {
        MenuFx.Click();
        // The settings page calls open() on this page when it closes, which is how the menu comes
        // back.
        settingsPage.mee?.open();
        close();
    }

    public void rateClick()
    {
        MenuFx.Click();
        AdManager.instance?.ShowRatePopUp();
    }

    public void shareClick()
    {
        MenuFx.Click();
        AdManager.instance?.FacebookShare(0);
    }

    public void leaderBoardClick()
    {
        MenuFx.Click();
        leaderBoardObj?.SetActive(true);
        isOpenLB = true;
        // Each Opened needs its Dropped in hideLeaderBoard, or the back button would still hold a
        // hidden board.
        if (leaderBoardObj != null) BackButton.Opened(leaderBoardObj);
    }

    public void hideLeaderBoard()
    {
        isOpenLB = false;
        leaderBoardObj?.SetActive(false);
        if (leaderBoardObj != null) BackButton.Dropped(leaderBoardObj);
    }

    public void showTitleParticle() => titleParticleEffect?.SetActive(true);

    /// <summary>Each demo snake wears a random skin: head and even pieces the first colour, odd pieces the second.</summary>
    private void DressDemoSnakes()
    {
        // Without materials there is no index to draw, so the snakes keep the look they have.
        if (snakeMaterial1.Length == 0) return;
        foreach (var s in snakes)
        {
            if (s == null) continue;
            // Drawn once per snake, so its head and body share a skin.
            int k = Rand.Range(0, snakeMaterial1.Length);
            Dress(s.snakeHeadMesh, snakeMaterial1[k]);
            for (int i = 1; i < s.snakePieces.Count; i++)
            {
                var piece = s.snakePieces[i].GameObject.GetComponent<PieceDummy>();
                // Piece 1 takes the second colour, piece 2 the first, and so on. If the second
                // list is too short for k, the whole snake wears the first colour.
                var m = i % 2 == 1 && k < snakeMaterial2.Length ? snakeMaterial2[k] : snakeMaterial1[k];
                Dress(piece?.snakeBody, m);
            }
        }
    }

    /// <summary>
    /// Also used by the skin page for its preview; a missing mesh or renderer is skipped.
    /// </summary>
    internal static void Dress(GameObject? mesh, Material m)
    {
        var r = mesh?.GetComponent<Renderer>();
        if (r != null) r.Material = m;
    }

    /// <summary>
    /// Lets unassigned buttons sit in the same arrays as plain objects, where the null is skipped.
    /// </summary>
    private static GameObject? Obj(Component? c) => c?.GameObject;
}
