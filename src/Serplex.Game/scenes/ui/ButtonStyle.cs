using Serplex.Engine;

namespace Serplex.Game.Scenes;

/// <summary>What a button is for, which sets its colour.</summary>
public enum ButtonStyle { Primary, Secondary, Accent, Danger, Info, Ghost }
