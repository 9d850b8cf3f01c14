using System.Collections;
using System.Numerics;
using Serplex.Engine;
using Serplex.Game.Scenes;

namespace Serplex.Game;

/// <summary>What the prompts share.</summary>
internal static class PromptParts
{
    /// <summary>Starts delayed coins on the scheduler, which outlives the page that earned them.</summary>
    public static void PayLater(int coins, AdManager.RewardDescType why)
    {
        var ad = AdManager.instance;
        if (ad == null || coins <= 0) return;
        ad.StartCoroutine(ad.AddCoinsWithDelay(2f, coins, why));
    }
}
