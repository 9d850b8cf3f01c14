using Serplex.Engine;
using Serplex.Game.Scenes;

namespace Serplex.Game;

/// <summary>How the game plays with the chosen layout, the keys and a pad: the first column follows the layout.</summary>
public class ControlsCard : Behaviour
{
    public GameObject? mouseArt, stickArt;
    public Text? pointerTitle, pointerText;

    protected override void Start() => Show(GameManagerSerplex.joyStickType);

    public void Show(int layout)
    {
        bool mouse = layout == Virtualjoystick.MouseLayout;
        mouseArt?.SetActive(mouse);
        stickArt?.SetActive(!mouse);
        UiFx.SetText(pointerTitle, mouse ? "Mouse" : "Touch stick");
        UiFx.SetText(pointerText, mouse
            ? "Point where to go. Hold a button to boost."
            : "Drag the stick to steer. Hold BOOST to sprint.");
    }
}
