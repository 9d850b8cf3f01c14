using System.Collections;
using System.Numerics;
using Serplex.Engine;
using Serplex.Game.Scenes;

namespace Serplex.Game;

/// <summary>
/// Owns one match of "GameScene": the mode chosen in the menu, the per-match flags the snakes read,
/// the bot names, the heads-up display, the challenge targets and the end of the match.
/// </summary>
[ExecutionOrder(-50)]
public partial class GameManagerSerplex : Behaviour
{
    // ---- mode statics: they outlive the scene ----
    public static GameManagerSerplex? instance;
    /// <summary>
    /// Counts finished matches: countFinishedMatch raises it by one and stores it under
    /// playedCount.
    /// </summary>
    public static int levelNumber;
    public static int selectedSnakeIndex;
    public static int myPlayerMass;
    public static bool startWithBigSize;
    public static bool cameFromPlayArea;
    public static bool isOfflineMode = true;
    public static bool isForceOfflineMode;
    public static bool isBattleMode;
    /// <summary>
    /// 0 is a match without a challenge, 1 asks for survival time, 2 for size and 3 for kills.
    /// setChallengeType, Awake and the target checks all branch on these numbers, so they must
    /// change together.
    /// </summary>
    public static int challengeModeType;
    public static int joyStickType;
    public static bool ShowVideoInResultPage;

    static GameManagerSerplex()
    {
        // Puts the mode statics back to their initial values. A new mode static needs a line here
        // as well, or it would keep its value through a reset. The number text cache is left out
        // because its content does not depend on a match.
        EngineStatics.Register(() =>
        {
            instance = null;
            levelNumber = 0;
            selectedSnakeIndex = 0;
            myPlayerMass = 0;
            startWithBigSize = false;
            cameFromPlayArea = false;
            isOfflineMode = true;
            isForceOfflineMode = false;
            isBattleMode = false;
            challengeModeType = 0;
            joyStickType = 0;
            ShowVideoInResultPage = false;
        });
    }

    // ---- scene objects and per-match state ----
    public GameObject? playerSnake;
    public Snake? MysnakeComponent;
    public GameObject? pausePop;
    public GameObject? pauseBtn;
    public GameObject? loadingImg;
    public GameObject? noNetPopObj;
    public GameObject? noNetPop;
    public GameObject? LBList;
    public List<GameObject> playersListLB = new();
    public List<GameObject> playersNameListLB = new();
    public List<GameObject> playersLBGlow = new();
    public Text? myPlayerRankTxt;
    public string myPlayerName = "";
    public int myPlayerRank = 20;
    public string onlinePlayerNamesList = "";
    public string offlinePlayerNamesList = "";
    public string[] onlinePlayerNamesListNew = [];
    public string[] offlinePlayerNamesListNew = [];
    public string[] AIOnlinePlayrNames = [];
    public string[] AIOfflinePlayrNames = [];
    public int AIPlayerNameIndex;
    public int enemiesKilledCount;
    public GameObject? challengeModeInfoPop;
    public Text? challengeModeInfo;
    public Text? playTimeDisplay;
    public float currentPlayTime;
    public int surviveTime = 100;
    public int surviveSize = 100;
    public int enemyKillsTarget = 10;
    public bool isTargetReached;
    public bool isPlayerBlasted;
    public bool isStartGamePlay = true;
    public bool isEnableCollisions = true;
    public bool isBattleModeWin;
    public bool IsEnableWatchVideoToResume;
    public bool IsPauseYesClicked;
    public bool IsOpenResultPageCalled;
    public List<Transform> myPlayerSpawnPoses = new();
    public GameObject? BoosterBtn;
    public Image? boosterFillBar;
    public AudioSource? playerBoosterSound;
    public Material[] snakeMaterials = [];
    public Material[] snakeMaterials2 = [];
    public GameObject? battleModeUI;
    public GameObject? BattleWaitingObj;
    public Text? totalSnakesTxt;
    public Text? totalSnakeKillsTxt;
    public GameObject? miniMap;
    public GameObject? EndPathNormal;
    public GameObject? EndPathBattleMode;
    public GameObject? ResumeCountDownUI;
    public Text? countDownTxt;
    public Text? waitingTime;
    public int count = 4;
    public GameObject? captureBtn;
    public GameObject? capturedScreenshot;
    public object? capturedTexture;
    public Vector3 captureBtnPos;
    public int captureBtnShownCount;
    public bool isActiveCaptureBtn = true;
    public int captureEnableAtMassValue = 500;
    public bool IwontDie;
    /// <summary>What ended the player's last life ("" while it lives, after a quit or a win).</summary>
    public string playerDeathCause = "";
    /// <summary>Seconds of play in this match while the player's snake was alive.</summary>
    public float matchTime;
    /// <summary>The player's largest size in this match (the history keeps it).</summary>
    public int bestMassThisMatch;
    /// <summary>The size beside the rank on the heads-up display, in every mode.</summary>
    public Text? playerSizeTxt;
    /// <summary>The rank beside the size, shown while the leaderboard is.</summary>
    public GameObject? playerRankHolder;
    public Text? playerRankTxt;
    private int shownSize = -1, shownRank = -1;

    // The time challenge shows whole seconds: rebuild the text only when they change.
    private int shownPlaySeconds = -1;
    private readonly WaitForSeconds waitFrame = new(0f);
    private readonly WaitForSeconds waitPopIn = new(2f);
    private readonly WaitForSeconds waitPopOut = new(0.5f);
    private readonly WaitForSeconds waitNumber = new(0.9f);
    // Made with the session: the continue's "GO.!" schedules it in the middle of play.
    private readonly Action offCountDown;

    public GameManagerSerplex() => offCountDown = OffCountDownText;
    // The survival clock's texts, made when the challenge is set: its seconds then tick without making strings.
    private string[] clockTexts = [];

    // ------------------------------------------------------------------ creation
    protected override void OnDestroy()
    {
        // The match's scene has gone: nothing may still reach this session through the static.
        if (instance == this) instance = null;
        // A finished match may still have grown after its end was counted (a reached target plays on).
        if (isTargetReached || IsOpenResultPageCalled) KeepBestSize();
        var focus = World.Current.Ui.Focus;
        if (focus.ArrowsMayStart == (Func<bool>)ArrowsMayFocus) focus.ArrowsMayStart = null;
    }

    protected override void Awake()
    {
        instance = this;
        // The arrows steer while the match is played; on its popups and pages they move the focus ring.
        World.Current.Ui.Focus.ArrowsMayStart = ArrowsMayFocus;
        Debug.LogDebug(LogCategory.Match, "------ Gamemanager serplex Awake ------");
        UiFx.MakeNumbers();

        int c = PrefKeys.playedCountForResume.Get();
        if (c > 2)
        {
            IsEnableWatchVideoToResume = true;
            PrefKeys.playedCountForResume.Set(1);
        }
        else
        {
            IsEnableWatchVideoToResume = false;
            PrefKeys.playedCountForResume.Set(c + 1);
        }

        ShowVideoInResultPage = false;
        IsPauseYesClicked = false;
        IsOpenResultPageCalled = false;
        ResumeCountDownUI?.SetActive(false);
        isTargetReached = false;
        captureBtnShownCount = 0;
        if (captureBtn != null) captureBtnPos = captureBtn.Transform.LocalPosition;
        isBattleModeWin = false;
        isEnableCollisions = false;
        isPlayerBlasted = false;
        isActiveCaptureBtn = true;

        if (challengeModeType != 0) setChallengeType();
        captureBtn?.SetActive(false);

        switch (challengeModeType)
        {
            case 0:
                isStartGamePlay = true;
                ParentOf(challengeModeInfoPop)?.SetActive(false);
                break;
            case 1:
            case 2:
            case 3:
                isStartGamePlay = false;
                ParentOf(challengeModeInfoPop)?.SetActive(true);
                break;
        }
        if (challengeModeType is >= 0 and <= 3)
        {
            ParentOf(playTimeDisplay?.GameObject)?.SetActive(false);
            ParentOf(challengeModeInfo?.GameObject)?.SetActive(false);
        }
        if (challengeModeType == 2) UiFx.SetText(playTimeDisplay, "Size: " + 0);
        else if (challengeModeType == 3) UiFx.SetText(playTimeDisplay, "Kills: " + enemiesKilledCount);

        onlinePlayerNamesListNew = onlinePlayerNamesList.Split('\n');
        offlinePlayerNamesListNew = offlinePlayerNamesList.Split('\n');
        AIOnlinePlayrNames = (string[])onlinePlayerNamesListNew.Clone();
        AIOfflinePlayrNames = (string[])offlinePlayerNamesListNew.Clone();

        var pop = Population.instance;
        int bots = pop == null ? 0 : pop.small + pop.medium + pop.big;
        if (isOfflineMode && isForceOfflineMode)
            AIPlayerNameIndex = Rand.Range(0, AIOnlinePlayrNames.Length - bots - 5);
        else
            AIPlayerNameIndex = Rand.Range(0, AIOfflinePlayrNames.Length - bots);

        enemiesKilledCount = 0;
        noNetPopObj?.SetActive(false);
        LBList?.SetActive(false);
        capturedScreenshot?.SetActive(false);
        capturedTexture = null;

        OnPlayButton();

        miniMap?.SetActive(false);

        if (isBattleMode)
        {
            battleModeUI?.SetActive(true);
            BattleWaitingObj?.SetActive(true);
            EndPathBattleMode?.SetActive(true);
            EndPathNormal?.SetActive(false);
        }
        else
        {
            battleModeUI?.SetActive(false);
            BattleWaitingObj?.SetActive(false);
            isEnableCollisions = true;
            EndPathBattleMode?.SetActive(false);
            EndPathNormal?.SetActive(true);
        }
    }

    /// <summary>Shows the player's snake and hands it to the camera.</summary>
    public void OnPlayButton()
    {
        if (playerSnake == null) return;
        playerSnake.SetActive(true);
        MysnakeComponent = playerSnake.GetComponent<Snake>();
        // MysnakeComponent stays null in this case, and playerDown then rests on isPlayerBlasted
        // alone.
        if (MysnakeComponent == null) return;
        MysnakeComponent.GetARandomTemplate();
        MysnakeComponent.ShowPlayerName();
        CameraManager.setMySnakeAsPlayer(MysnakeComponent, MysnakeComponent.SnakeHead?.GameObject);
    }

    // ------------------------------------------------------------------ first frame
    protected override void Start()
    {
        BGSoundManager.Instance.StopPlaying();
        currentPlayTime = 0f;
        if (challengeModeType != 0) StartCoroutine(showChallengeModePop());
        Invoke(nameof(hideLoading), 1f);
        if (challengeModeType == 0 && !isBattleMode)
        {
            InvokeRepeating(nameof(setPlayersLB), 3f, 1f);
            Invoke(nameof(EnalbeLBList), 3.1f);
        }
        if (isBattleMode)
        {
            InvokeRepeating(nameof(checkInternet), 3f, 1f);
            // Every snake of the field and the player, alive or killed.
            int field = (Population.instance?.small ?? 0) + 1;
            aliveTexts.Prepare(field);
            battleKillTexts.Prepare(field);
        }
        // The player may ask for the battle's minimap in every match.
        if (!isBattleMode && settingsPage.MinimapInEveryMode && miniMap != null && Population.instance is { } pop)
        {
            MiniMapController.FitPanel(miniMap, pop.RangeX, pop.RangeZ);
            miniMap.SetActive(true);
        }
        AdManager.instance?.RunActions(AdManager.PageType.InGame, 1, 0);
    }


    // ------------------------------------------------------------------ every frame
    protected override void Update()
    {
        if (isStartGamePlay && !playerDown && !IsOpenResultPageCalled) matchTime += Time.DeltaTime;
        if (myPlayerMass > bestMassThisMatch) bestMassThisMatch = myPlayerMass;
        if (myPlayerMass != shownSize && playerSizeTxt != null)
        {
            shownSize = myPlayerMass;
            UiFx.SetText(playerSizeTxt, UiFx.Number(Math.Max(0, myPlayerMass)));
        }
        if (playerRankHolder != null)
        {
            bool board = LBList != null && LBList.ActiveSelf;
            if (playerRankHolder.ActiveSelf != board) playerRankHolder.SetActive(board);
            if (board && myPlayerRank != shownRank)
            {
                shownRank = myPlayerRank;
                UiFx.SetText(playerRankTxt, UiFx.Number(Math.Max(0, myPlayerRank)));
            }
        }
        StartCaptureCycle();
        if (challengeModeType != 1 || isTargetReached || playerDown || !isStartGamePlay) return;
        currentPlayTime += Time.DeltaTime;
        checkTargetTime();
    }

    private static bool ArrowsMayFocus() =>
        instance == null || Time.TimeScale == 0f || instance.IsOpenResultPageCalled || instance.isPlayerBlasted || instance.isTargetReached;

    public static bool isGameOver() => instance != null && instance.isPlayerBlasted;

    /// <summary>
    /// The player's snake is dead, or waits on the resume page or the continue countdown. A death
    /// without a continue offer only sets the snake's own flag until the match ends a second later.
    /// </summary>
    private bool playerDown => isPlayerBlasted || (MysnakeComponent != null && MysnakeComponent.dieing);

    public void hideLoading() => loadingImg?.SetActive(false);

    // ------------------------------------------------------------------ challenge targets
    public void setChallengeType()
    {
        int level = PrefKeys.PlayerLevel.Get();
        enemyKillsTarget = level;
        surviveTime = 20 + 20 * (level - 1);
        surviveSize = 300 + 100 * (level - 1);
        string? text = challengeModeType switch
        {
            1 => "survive for " + (surviveTime / 60).ToString("00") + ":" + (surviveTime % 60).ToString("00") + " sec",
            2 => "Grow and reach size of " + surviveSize,
            3 => "Destroy " + enemyKillsTarget + (level == 1 ? " Snake" : " Snakes"),
            _ => null,
        };
        if (text == null) return;
        if (challengeModeType == 1)
        {
            clockTexts = new string[surviveTime + 1];
            for (int i = 0; i < clockTexts.Length; i++) clockTexts[i] = MinutesSeconds(i);
        }
        else if (challengeModeType == 2) sizeTexts.Prepare(surviveSize);
        else if (challengeModeType == 3) killTexts.Prepare(enemyKillsTarget);
        UiFx.SetText(challengeModeInfo, text);
        UiFx.SetText(challengeModeInfoPop?.GetComponentInChildren<Text>(true), text);
    }

    /// <summary>The challenge intro: the target pops in, stays 2 s, leaves, then the snakes move.</summary>
    public IEnumerator showChallengeModePop()
    {
        yield return waitFrame;
        if (challengeModeInfoPop != null)
        {
            // The resting place is set first because the tween below is given only its starting
            // point, 1000 units lower.
            challengeModeInfoPop.Transform.LocalPosition = Vector3.Zero;
            Tween.MoveLocalFrom(challengeModeInfoPop, new Vector3(0f, -1000f, 0f), 0.5f).SetEase(Ease.Spring);
        }
        yield return waitPopIn;
        if (challengeModeInfoPop != null) Tween.MoveLocal(challengeModeInfoPop, new Vector3(0f, -1000f, 0f), 0.5f).SetEase(Ease.EaseInBack);
        // Matches the 0.5 s exit tween, so the parent is switched off only after the pop-up has
        // slid out.
        yield return waitPopOut;
        ParentOf(challengeModeInfoPop)?.SetActive(false);
        ParentOf(playTimeDisplay?.GameObject)?.SetActive(true);
        ParentOf(challengeModeInfo?.GameObject)?.SetActive(true);
        isStartGamePlay = true;
    }

    public void checkTargetTime()
    {
        int whole = (int)MathF.Floor(currentPlayTime);
        if (whole != shownPlaySeconds)
        {
            shownPlaySeconds = whole;
            UiFx.SetText(playTimeDisplay, (uint)whole < (uint)clockTexts.Length ? clockTexts[whole] : MinutesSeconds(currentPlayTime));
        }
        if (currentPlayTime >= surviveTime) showTargetReached();
    }

    // The counts the match shows as they go up, made while it loads.
    private static readonly UiFx.CountTexts sizeTexts = new("Size: "), killTexts = new("Kills: "),
        aliveTexts = new("Alive : "), battleKillTexts = new("Kills : ");

    public void checkTargetSize(int playerMass)
    {
        UiFx.SetText(playTimeDisplay, sizeTexts.Of(playerMass));
        if (playerMass >= surviveSize)
        {
            myPlayerMass = playerMass;
            showTargetReached();
        }
    }

    public void checkTargetKills()
    {
        UiFx.SetText(playTimeDisplay, killTexts.Of(enemiesKilledCount));
        if (enemiesKilledCount >= enemyKillsTarget) showTargetReached();
    }

    public void showTargetReached()
    {
        // A target reached after the player's snake has died counts for nothing.
        if (playerDown) return;
        isTargetReached = true;
        hideLB();
        int level = PrefKeys.PlayerLevel.Get();
        // The new level, the next challenge and the match counters are one change.
        PlayerPrefs.Batch(() =>
        {
            if (challengeModeType == 3)
            {
                PrefKeys.PlayerLevel.Set(level + 1);
                PrefKeys.challengeType.Set(1);
            }
            else
            {
                PrefKeys.challengeType.Set(challengeModeType + 1);
            }
            countFinishedMatch(level, targetReached: true);
        });

        if (challengeModeType == 3) LevelUpPop.mee?.Open();
        else TargetCompletePop.mee?.Open();
        HomeScreen.instance?.ShowInterstitial();
        HomeScreen.instance?.GAEventEnd("Target Reached");
        Debug.LogDebug(LogCategory.Match, "-------- show target reached");
    }

    /// <summary>"mm:ss" of a time in seconds, two digits each.</summary>
    public static string MinutesSeconds(float seconds)
    {
        // The remainder by 60 keeps seconds below 60, while minutes are not wrapped: 125.7 gives
        // 02:05 and 6000 gives 100:00.
        int m = (int)MathF.Floor(seconds / 60f);
        int s = (int)MathF.Floor(seconds % 60f);
        return m.ToString("00") + ":" + s.ToString("00");
    }

    // ------------------------------------------------------------------ leaderboard and battle counters
    public void setPlayersLB()
    {
        var list = playersListLB;
        // An exchange sort, biggest first: equal sizes are never swapped with each other directly.
        for (int i = 0; i < list.Count; i++)
        {
            for (int j = i + 1; j < list.Count; j++)
            {
                if (PointsOf(list[j]) <= PointsOf(list[i])) continue;
                (list[i], list[j]) = (list[j], list[i]);
            }
        }

        // The player's row is known by its size: its points are its mass plus its starting 200.
        for (int i = 0; i < list.Count; i++)
        {
            if (PointsOf(list[i]) != myPlayerMass + 200) continue;
            myPlayerRank = i + 1;
            break;
        }

        int rows = playersNameListLB.Count;
        for (int r = 0; r < rows - 1; r++)
        {
            var row = playersNameListLB[r];
            if (r < list.Count)
            {
                ParentOf(row)?.SetActive(true);
                row.SetActive(true);
                var snake = list[r].GetComponent<Snake>();
                UiFx.SetText(row.GetComponent<Text>(), snake == null ? "" : snake.isPlayer ? ShownPlayerName : snake.playerName);
                UiFx.SetText(SizeText(row), UiFx.Number(snake?.points ?? 0));
            }
            else
            {
                ParentOf(row)?.SetActive(false);
            }
        }

        var rankDisplay = ParentOf(myPlayerRankTxt?.GameObject);
        if (myPlayerRank > RankedRows)
        {
            if (rankDisplay != null && !rankDisplay.ActiveSelf)
            {
                foreach (var glow in playersLBGlow) glow.SetActive(false);
                rankDisplay.SetActive(true);
                if (rows > 0) playersNameListLB[rows - 1].SetActive(true);
                if (playersLBGlow.Count > 0) playersLBGlow[^1].SetActive(true);
            }
            if (rows > 0)
            {
                var extra = playersNameListLB[rows - 1];
                UiFx.SetText(extra.GetComponent<Text>(), ShownPlayerName);
                UiFx.SetText(SizeText(extra), UiFx.Number(myPlayerMass));
            }
            UiFx.SetText(myPlayerRankTxt, UiFx.Number(myPlayerRank));
        }
        else
        {
            rankDisplay?.SetActive(false);
            foreach (var glow in playersLBGlow) glow.SetActive(false);
            if (myPlayerRank >= 1 && myPlayerRank <= playersLBGlow.Count) playersLBGlow[myPlayerRank - 1].SetActive(true);
        }

        if (isOfflineMode && isForceOfflineMode && AdManager.instance != null && !AdManager.isWifi_OR_Data_Availble())
            timeOutNGoBackToMenu();
    }

    /// <summary>A player who has not chosen a nickname still finds their own row.</summary>
    private string ShownPlayerName => myPlayerName.Length > 0 ? myPlayerName : "You";

    /// <summary>Rows of the panel above the extra row: a rank beyond this gets the extra row.</summary>
    public const int RankedRows = 5;

    /// <summary>
    /// An object without a Snake counts as 0 points, so it sorts below any snake with a positive
    /// size.
    /// </summary>
    private static int PointsOf(GameObject go) => go.GetComponent<Snake>()?.points ?? 0;

    /// <summary>
    /// The size text sits on the row's first child. A row without children gives null, which
    /// SetText ignores.
    /// </summary>
    private static Text? SizeText(GameObject row) => row.Transform.ChildCount > 0 ? row.Transform.GetChild(0).GameObject.GetComponent<Text>() : null;

    public void EnalbeLBList() => LBList?.SetActive(true);

    public void hideLB()
    {
        // Cancelled before the panel is hidden, because a match that closes within the first 3.1 s
        // would otherwise have its leaderboard pop up over the end page.
        CancelInvoke(nameof(EnalbeLBList));
        CancelInvoke(nameof(setPlayersLB));
        LBList?.SetActive(false);
        pauseBtn?.SetActive(false);
    }

    public void SetSnakesListBattleMode()
    {
        UiFx.SetText(totalSnakesTxt, aliveTexts.Of(playersListLB.Count));
        UiFx.SetText(totalSnakeKillsTxt, battleKillTexts.Of(enemiesKilledCount));
    }

    /// <summary>
    /// The battle is won when the player's snake is the last one left, and only while it lives: a dead
    /// player keeps its place in the list. A player back from a continue wins when its countdown ends.
    /// </summary>
    public void checkBattleWin()
    {
        if (!isBattleMode || isBattleModeWin || playersListLB.Count != 1 || playerDown) return;
        BGSoundManager.Instance.StopPlaying();
        AudioClipManager.Instance?.Play(InGameSounds.ChallengeComplete);
        // Set before the delayed call, so another check within that second returns early and does
        // not schedule the result page again.
        isBattleModeWin = true;
        Invoke(nameof(openResultPage), 1f);
    }

    // ------------------------------------------------------------------ pause
    public void pauseClick()
    {
        AudioClipManager.Instance?.Play(InGameSounds.Button);
        HomeScreen.instance?.ShowInterstitial();
        // The time scale is global and outlasts the pop-up, so both ways out of the pause,
        // pauseNoClick and pauseYesClick, have to set it back to 1.
        Time.TimeScale = 0f;
        pausePop?.SetActive(true);
    }

    public void pauseNoClick()
    {
        AudioClipManager.Instance?.Play(InGameSounds.Button);
        pausePop?.SetActive(false);
        Time.TimeScale = 1f;
    }

    public void pauseYesClick()
    {
        AudioClipManager.Instance?.Play(InGameSounds.Button);
        Time.TimeScale = 1f;
        pausePop?.SetActive(false);
        playerSnake?.SetActive(false);
        IsPauseYesClicked = true;
        openResultPage();
    }

    /// <summary>
    /// Reloading the scene builds new instance fields, while the statics keep their values, so the
    /// next match starts in the mode they hold.
    /// </summary>
    public void OnGameOverPlayButton() => SceneManager.LoadScene(SceneManager.ActiveSceneIndex);

    // ------------------------------------------------------------------ end of the match
    public void openResultPage()
    {
        if (IsOpenResultPageCalled) return;
        if (isBattleMode) SetSnakesListBattleMode();
        CancelInvoke(nameof(showCaptureBtn));
        CancelInvoke(nameof(hideCaptureBtn));
        captureBtn?.SetActive(false);
        hideLB();
        Population.instance?.resetPopulationOnDie();
        PlayerPrefs.Batch(() => countFinishedMatch(PrefKeys.PlayerLevel.Get(), targetReached: false));
        isPlayerBlasted = true;
        IsOpenResultPageCalled = true;

        if (isOfflineMode && isForceOfflineMode && capturedTexture != null && captureShare.instance != null)
        {
            captureShare.instance.Open();
            return;
        }
        ResultPage.mee?.Open();
        HomeScreen.instance?.ShowInterstitial();
        HomeScreen.instance?.GAEventEnd("Show Result");
    }

    /// <summary>
    /// What every finished match stores, whether it ended or reached its challenge target. The menu's
    /// video offer waits at 4: after a match in a challenge below level 4, and after any reached target
    /// below level 4. <paramref name="level"/> is the player level the match was played at.
    /// </summary>
    private void countFinishedMatch(int level, bool targetReached)
    {
        KeepBestSize();
        MatchHistory.Add(MatchHistory.Of(this, level));
        levelNumber += 1;
        PrefKeys.playedCount.Set(levelNumber);
        int v = PrefKeys.playedCountForVideo.Get();
        bool countVideo = targetReached ? level > 3 && v != 4 : !(v == 4 && level <= 3 && challengeModeType != 0);
        if (countVideo) PrefKeys.playedCountForVideo.Set(v + 1);
        PrefKeys.playedCountForUpgrade.Set(PrefKeys.playedCountForUpgrade.Get() + 1);
        cameFromPlayArea = true;
        pausePop?.SetActive(false);
    }

    /// <summary>The best size is the larger of the stored one and this match's size now.</summary>
    private static void KeepBestSize()
    {
        if (PrefKeys.BestScore.Get() < myPlayerMass) PrefKeys.BestScore.Set(myPlayerMass);
    }

    // ------------------------------------------------------------------ continue after a death
    public void ResetGame()
    {
        IsPauseYesClicked = false;
        IsOpenResultPageCalled = false;
        ShowVideoInResultPage = true;
        ResumeCountDownUI?.SetActive(true);
        isEnableCollisions = false;
        playerSnake?.SetActive(true);
        if (MysnakeComponent != null) MysnakeComponent.dieing = false;
        playerDeathCause = "";
        showCountDownTimerAnim();
    }

    public void showCountDownTimerAnim()
    {
        count = 4;
        UiFx.SetText(waitingTime, "Get ready to play");
        if (countDownTxt != null)
        {
            countDownTxt.GameObject.SetActive(true);
            UiFx.SetAlpha(countDownTxt, 1f);
        }
        StartCoroutine(CountDown(0f));
    }

    public IEnumerator CountDown(float waitTime)
    {
        var wait = waitTime > 0f ? waitNumber : waitFrame;
        while (true)
        {
            yield return wait;
            count -= 1;
            UiFx.SetText(countDownTxt, UiFx.Number(count));
            if (countDownTxt != null)
            {
                var go = countDownTxt.GameObject;
                float z = go.Transform.LocalScale.Z;
                Tween.Cancel(go);
                go.Transform.LocalScale = new Vector3(2f, 2f, z);
                Tween.Scale(go, new Vector3(0f, 0f, z), 0.7f).SetEase(Ease.EaseOutQuad);
            }
            if (count <= 0)
            {
                UiFx.SetText(countDownTxt, "GO.!");
                Schedule(offCountDown, 0.8f);
                yield break;
            }
            wait = waitNumber;
        }
    }

    public void TextAlphaOne() { }

    public void OffCountDownText()
    {
        ResumeCountDownUI?.SetActive(false);
        isEnableCollisions = true;
        isPlayerBlasted = false;
        // The other snakes may have died while the player was down, when checkBattleWin refuses to
        // act. It has to come after isPlayerBlasted is cleared, or playerDown would make it return
        // again.
        checkBattleWin();
    }

    // ------------------------------------------------------------------ connection loss
    public void checkInternet()
    {
        // Without an AdManager there is nothing to ask, and the match goes on as if connected.
        if (AdManager.instance == null || AdManager.isWifi_OR_Data_Availble()) return;
        timeOutNGoBackToMenu();
        // Ends the polling after the first loss, so the notice is not restarted each second while
        // the menu load is pending.
        CancelInvoke(nameof(checkInternet));
    }

    public void timeOutNGoBackToMenu()
    {
        loadingImg?.SetActive(false);
        if (noNetPopObj != null)
        {
            noNetPopObj.SetActive(true);
            noNetPopObj.Transform.LocalPosition = Vector3.Zero;
        }
        if (noNetPop != null)
        {
            var p = noNetPop.Transform.LocalPosition;
            // Slides the notice up from y -1000 to where it stands, keeping x and z. The 0.5 s
            // slide leaves about 1.5 s to read it before loadMenu runs.
            Tween.MoveLocalFrom(noNetPop, new Vector3(p.X, -1000f, p.Z), 0.5f).SetEase(Ease.Spring);
        }
        Invoke(nameof(loadMenu), 2f);
    }

    public void loadMenu() => SceneExits.LoadMenu();

    // ------------------------------------------------------------------ helpers
    internal static GameObject? ParentOf(GameObject? go) => go?.Transform.Parent?.GameObject;

}
