using System.Collections;
using System.Numerics;
using Serplex.Engine;
using Serplex.Game.Scenes;

namespace Serplex.Game;

/// <summary>
/// The platform's own review dialog, asked for on every second start. It comes on the menu with
/// nothing else open, never over a match or the loading screen.
/// </summary>
public class MyReviewManager : Behaviour
{
    public static MyReviewManager? instance;

    static MyReviewManager() => EngineStatics.Register(() => instance = null);

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void Start()
    {
        instance = this;
        StartCoroutine(CountLaunch());
    }

    // A start is counted on the saved count only (one read from a file not read yet would start
    // over), so the count waits for the saved values, however late they come.
    private IEnumerator CountLaunch()
    {
        while (PlayerPrefs.Load != PrefsLoad.Ready) yield return null;
        int n = PrefKeys.Launching.Get() + 1;
        PrefKeys.Launching.Set(n);
        if (n % 2 == 0) yield return RequestReview();
    }

    public void ShowTheReview() => StartCoroutine(RequestReview());

    private IEnumerator RequestReview()
    {
        while (!menuPageHandler.QuietMenu()) yield return null;
        var review = GameObject.World.Platform.Review;
        bool answered = false;
        Engine.Platform.ReviewInfo? info = null;
        string? error = null;
        review.RequestReviewFlow((i, e) => { info = i; error = e; answered = true; });
        while (!answered) yield return null;
        if (error != null || info == null) yield break;
        bool done = false;
        review.LaunchReviewFlow(info, () => done = true);
        while (!done) yield return null;
    }
}
