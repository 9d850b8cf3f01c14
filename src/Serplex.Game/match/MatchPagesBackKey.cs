using Serplex.Engine;

namespace Serplex.Game;

/// <summary>
/// The back key on the match's own pages (continue offer, result, challenge popups): it does what
/// the top page's way out does, and the pause key underneath never sees it. Without a page up the
/// key goes on to the pause button.
/// </summary>
[ExecutionOrder(-200)]
public class MatchPagesBackKey : Behaviour
{
    protected override void Update()
    {
        if (!Input.BackPressed) return;
        // Later children are drawn over earlier ones: the result page over a declined continue offer.
        for (int i = Transform.ChildCount - 1; i >= 0; i--)
        {
            var page = Transform.GetChild(i).GameObject;
            if (!page.ActiveInHierarchy || page.GetComponent<BackClose>() is not { } back) continue;
            Input.UseBack();
            back.Press();
            return;
        }
    }
}
