using System.Collections;
using Serplex.Engine;

namespace Serplex.Game;

/// <summary>Sound list order of the menu scenes.</summary>
public enum MenuSounds { BG, Button, Loading, LoadingIn, LoadingOut, MenuIntro, CharacterSound, VSSound }
