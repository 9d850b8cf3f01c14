using System.Numerics;
using Serplex.Engine;
using Serplex.Game.Scenes;

namespace Serplex.Game;

/// <summary>
/// What the back key does to the page it sits on: the page's own close, once <see cref="Ready"/>
/// says its way out is on screen (until then the key is taken and does nothing).
/// </summary>
public sealed class BackClose : Component
{
    public Action? Close;
    public Func<bool>? Ready;

    public void Press()
    {
        if (Ready == null || Ready()) Close?.Invoke();
    }

    /// <summary>A close button counts once it has grown in.</summary>
    public static bool Usable(GameObject? closeBtn) =>
        closeBtn != null && closeBtn.ActiveInHierarchy && closeBtn.Transform.LocalScale.X > 0.5f;
}
