using System.Numerics;
using Serplex.Engine;

namespace Serplex.Game.Scenes;

/// <summary>A popup: a full-screen dimmed backdrop that takes the pointer, and the panel on it.</summary>
public sealed class Popup
{
    public GameObject Root = null!, Backdrop = null!, Panel = null!;
    public Text? Title;
}
