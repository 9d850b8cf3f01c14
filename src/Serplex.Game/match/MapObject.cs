using System.Numerics;
using Serplex.Engine;

namespace Serplex.Game;

/// <summary>One icon on the minimap and the world object it stands for.</summary>
public class MapObject
{
    public Image? icon { get; set; }
    public GameObject? owner { get; set; }
}
