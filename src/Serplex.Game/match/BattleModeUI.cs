using System.Collections;
using System.Numerics;
using Serplex.Engine;
using Serplex.Game.Scenes;

namespace Serplex.Game;

/// <summary>The battle's waiting line while the room fills, then the 3-2-1 countdown that starts the fight.</summary>
public class BattleModeUI : Behaviour
{
    public static BattleModeUI? instance;

    static BattleModeUI()
    {
        EngineStatics.Register(() => instance = null);
    }

    public Text? waitingTime;
    public Text? countDownTxt;
    public int waitingTimeValue;
    /// <summary>
    /// One above the first number shown, because CountDown subtracts before it draws: 4 gives 3, 2,
    /// 1, and at 0 the text becomes "GO.!".
    /// </summary>
    public int count = 4;

    private const float NumberScale = 3f;

    private readonly WaitForSeconds waitNone = new(0f);
    private readonly WaitForSeconds waitSecond = new(1f);
    private readonly WaitForSeconds waitNumber = new(0.9f);
    // Made with the page: "GO.!" schedules it in the middle of play.
    private readonly Action offCountDown;

    public BattleModeUI() => offCountDown = OffCountDownText;

    protected override void Awake()
    {
        instance = this;
        countDownTxt?.GameObject.SetActive(false);
    }

    // The waiting line's texts, made when it starts: its seconds then tick without making strings.
    private string[] waitTexts = [];

    /// <summary>Starts the waiting line with this many seconds.</summary>
    public void waitingTimeSet(int count)
    {
        waitingTimeValue = count;
        if (waitTexts.Length < count + 1)
        {
            waitTexts = new string[count + 1];
            for (int i = 0; i <= count; i++) waitTexts[i] = WaitLine(i);
        }
        StartCoroutine(WaitTimeCounter(0f));
        // The countdown that follows the line, made now: it starts in the middle of play.
        countdown = CountDown(0f);
    }

    private IEnumerator? countdown;

    private static string WaitLine(int seconds) => "Wait for " + seconds + " Sec..";

    private string WaitText(int seconds) => (uint)seconds < (uint)waitTexts.Length ? waitTexts[seconds] : WaitLine(seconds);

    /// <summary>Counts the waiting line down a second at a time, then starts the countdown.</summary>
    public IEnumerator WaitTimeCounter(float waitTime)
    {
        var wait = waitTime > 0f ? waitSecond : waitNone;
        while (true)
        {
            yield return wait;
            waitingTimeValue -= 1;
            UiFx.SetText(waitingTime, WaitText(waitingTimeValue));
            if (waitingTimeValue <= 0)
            {
                showCountDownTimerAnim();
                yield break;
            }
            wait = waitSecond;
        }
    }

    public void showCountDownTimerAnim()
    {
        UiFx.SetText(waitingTime, "Get ready to play");
        countDownTxt?.GameObject.SetActive(true);
        var first = countdown ?? CountDown(0f);
        countdown = null;
        StartCoroutine(first);
    }

    /// <summary>3, 2, 1, then "GO.!": each number comes in big and shrinks away.</summary>
    public IEnumerator CountDown(float waitTime)
    {
        var wait = waitTime > 0f ? waitNumber : waitNone;
        while (true)
        {
            yield return wait;
            count -= 1;
            TextAlphaOne();
            UiFx.SetText(countDownTxt, UiFx.Number(count));
            if (countDownTxt != null)
            {
                // Each number starts big and shrinks and fades away before the next one.
                var go = countDownTxt.GameObject;
                float z = go.Transform.LocalScale.Z;
                Tween.Cancel(go);
                go.Transform.LocalScale = new Vector3(NumberScale, NumberScale, z);
                Tween.Scale(go, new Vector3(0f, 0f, z), 0.9f).SetEase(Ease.EaseOutQuad);
                Tween.Alpha(go, 0f, 0.9f).SetIgnoreTimeScale();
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

    public void TextAlphaOne()
    {
        if (countDownTxt != null) UiFx.SetAlpha(countDownTxt, 1f);
    }

    public void OffCountDownText()
    {
        countDownTxt?.GameObject.SetActive(false);
        var gm = GameManagerSerplex.instance;
        if (gm == null) return;
        gm.BattleWaitingObj?.SetActive(false);
        gm.isEnableCollisions = true;
        // A match quit during the countdown keeps its result page clear.
        if (!gm.IsOpenResultPageCalled) gm.miniMap?.SetActive(true);
    }
}
