using Serplex.Engine;

namespace Serplex.Game;

/// <summary>What ended the player's snake, in the words the result page shows.</summary>
public static class DeathCause
{
    public const string Edge = "Hit the edge";

    public static string RanInto(string name) => "Ran into " + name;

    public static string HeadToHead(string name) => "Head to head with " + name;

    /// <summary>The cause of a death by this contact: another snake's head, its body, or the arena's edge.</summary>
    public static string Of(Collider other)
    {
        if (other.Tag == "EndPath") return Edge;
        var snake = other.Transform.Root.GameObject.GetComponent<Snake>();
        string name = snake == null || snake.playerName.Length == 0 ? "a snake" : snake.playerName;
        return other.GetComponent<SnakeHead>() != null ? HeadToHead(name) : RanInto(name);
    }
}
