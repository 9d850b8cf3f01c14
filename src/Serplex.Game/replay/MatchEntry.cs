using System.Globalization;
using Serplex.Engine;

namespace Serplex.Game;

/// <summary>One finished match as the history keeps it.</summary>
public sealed record MatchEntry(DateTime FinishedUtc, string Mode, int ChallengeType, int Level, int Size, int BestSize,
    int Kills, int Rank, float Seconds, string Cause, string Replay);
