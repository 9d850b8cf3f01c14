using Serplex.Engine;

namespace Serplex.Game.Scenes;

/// <summary>
/// The match's tuning in one table: arena, snakes, camera and pools. The scene sets these on the
/// behaviours it makes; the rules that use them live with those behaviours.
/// </summary>
public static class MatchTuning
{
    // ---- arena ----
    /// <summary>Half-width of both arenas; the depth comes from the population (295 or 468).</summary>
    public const float RangeX = 600f;
    public const float NormalRangeZ = 295f;
    public const float BattleRangeZ = 468f;
    /// <summary>The edge band starts this far inside the arena (0: at the food's edge) and is thick enough that a sprinting snake turns back in it.</summary>
    public const float EdgeInset = 0f;
    public const float EdgeThickness = 160f;

    // ---- snakes ----
    public const float SnakeSpeed = 30f;
    public const int SprintFactor = 2;
    public const float RotatingSpeed = 3f;
    /// <summary>The player starts smaller than the computer snakes, so a fresh player ranks below them.</summary>
    public const int PlayerStartingPoints = 200;
    public const int ComputerStartingPoints = 250;
    public const float HeadLength = 10f;
    public const float HeadWidth = 9f;
    public const float SegmentSize = 9f;
    /// <summary>How far a computer snake senses food and other bodies around its head.</summary>
    public const float SensorRadius = 24f;
    /// <summary>Share of computer snakes that hunt the player, per cent.</summary>
    public const int AttackingPercentage = 10;

    // ---- food ----
    public const int FoodQuantity = 1500;
    /// <summary>Pool size of each death-food variant; a big death near the camera leaves hundreds.</summary>
    public const int DeathFoodPoolSize = 300;

    // ---- camera: about 500 x 280 units in view at the start ----
    public const float CameraFieldOfView = 60f;
    public static readonly float CameraHeight = 140f / MathF.Tan(CameraFieldOfView * 0.5f * Mathf.Deg2Rad);

    /// <summary>Physics layer of the player's snake.</summary>
    public const int PlayerLayer = 8;
}
