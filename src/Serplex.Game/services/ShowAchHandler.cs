/*
 * Hooks the button on its own object at start, so a click is logged and passed to AdManager, or
 * only logged without one.
 */
using System.Collections;
using System.Numerics;
using Serplex.Engine;
using Serplex.Game.Scenes;

namespace Serplex.Game;

/// <summary>The achievements button of the menu.</summary>
public class ShowAchHandler : Behaviour
{
    protected override void Start() => GetComponent<Button>()?.OnClick.AddListener(() =>
    {
        Debug.LogDebug(LogCategory.Services, "--- Show Achievements click");
        AdManager.instance?.ShowAchievements();
    });
}
