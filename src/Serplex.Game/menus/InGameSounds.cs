using System.Collections;
using Serplex.Engine;

namespace Serplex.Game;

/// <summary>Sound list order of the match scene.</summary>
public enum InGameSounds { BG, Button, PageEffect, EatFood, ResultPage, ChallengeComplete, playerBooster, AIBooster }
