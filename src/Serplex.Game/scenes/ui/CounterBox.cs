using System.Numerics;
using Serplex.Engine;

namespace Serplex.Game.Scenes;

/// <summary>A small framed counter: an icon and a value (coins, kills, size).</summary>
public sealed class CounterBox
{
    public GameObject Root = null!;
    public Image Icon = null!;
    public Text Value = null!;
}
