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
    public int count = 4;

    private const float NumberScale = 3f;

    private readonly WaitForSeconds waitNone = new(0f);
    private readonly WaitForSeconds waitSecond = new(1f);
    private readonly WaitForSeconds waitNumber = new(0.9f);

    protected override void Awake()
    {
        instance = this;
        countDownTxt?.GameObject.SetActive(false);
    }

    /// <summary>Starts the waiting line with this many seconds.</summary>
    public void waitingTimeSet(int count)
    {
        waitingTimeValue = count;
        StartCoroutine(WaitTimeCounter(0f));
    }

    public IEnumerator WaitTimeCounter(float waitTime)
    {
        yield return waitTime > 0f ? waitSecond : waitNone;
        waitingTimeValue -= 1;
        UiFx.SetText(waitingTime, "Wait for " + waitingTimeValue + " Sec..");
        if (waitingTimeValue <= 0) showCountDownTimerAnim();
        else StartCoroutine(WaitTimeCounter(1f));
    }

    public void showCountDownTimerAnim()
    {
        UiFx.SetText(waitingTime, "Get ready to play");
        countDownTxt?.GameObject.SetActive(true);
        StartCoroutine(CountDown(0f));
    }

    public IEnumerator CountDown(float waitTime)
    {
        yield return waitTime > 0f ? waitNumber : waitNone;
        count -= 1;
        TextAlphaOne();
        UiFx.SetText(countDownTxt, count.ToString());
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
            Invoke(nameof(OffCountDownText), 0.8f);
        }
        else
        {
            StartCoroutine(CountDown(0.9f));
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
