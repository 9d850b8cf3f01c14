using System.Collections;
using System.Numerics;
using Serplex.Engine;
using Serplex.Game.Scenes;

namespace Serplex.Game;

/// <summary>A prompt of the services: its backdrop and panel stay hidden until it opens with its text.</summary>
public abstract class PromptPage : Behaviour
{
    /// <summary>Backdrop and panel: hidden until opened.</summary>
    public GameObject? Page;
    public GameObject? PopUp;
    public Text? Desc;
    public bool IsShowing { get; private set; }

    protected override void Awake() => Page?.SetActive(false);

    /// <summary>Shows the page, with the remote text when there is one, and slides the panel in.</summary>
    protected void Show(string desc)
    {
        IsShowing = true;
        Page?.SetActive(true);
        if (desc.Length > 0 && Desc != null) Desc.Value = Scenes.ShownText.Cap(desc, Scenes.ShownText.DescriptionChars);
        UiFx.SlideIn(PopUp, Vector3.Zero, UiFx.Above, 0.4f);
    }

    public void Close()
    {
        IsShowing = false;
        Page?.SetActive(false);
    }
}
