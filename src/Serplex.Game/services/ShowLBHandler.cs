/*
 * Hooks the button on its own object at start; a click is logged, then handed to AdManager if
 * there is one.
 */
using System.Collections;
using System.Numerics;
using Serplex.Engine;
using Serplex.Game.Scenes;

namespace Serplex.Game;

/// <summary>The leaderboard button of the menu.</summary>
public class ShowLBHandler : Behaviour
{
    protected override void Start() => GetComponent<Button>()?.OnClick.AddListener(() =>
    {
        Debug.LogDebug(LogCategory.Services, "--- Show Leaderboards click");
        AdManager.instance?.ShowLeaderBoards();
    });
}
