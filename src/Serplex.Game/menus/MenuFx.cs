using System.Numerics;
using Serplex.Engine;
using Serplex.Game.Scenes;

namespace Serplex.Game;

/// <summary>The menu scenes' button sound (the pages' entry animations are <see cref="Scenes.UiFx"/>).</summary>
public static class MenuFx
{
    /// <summary>The button sound of the menu scenes.</summary>
    public static void Click() => AudioClipManager.Instance?.Play(MenuSounds.Button);
}
