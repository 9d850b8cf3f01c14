using System.Numerics;
using Serplex.Engine;

namespace Serplex.Game.Scenes;

/// <summary>
/// A card of three columns, each a small picture drawn from panels and discs above a title and a
/// line: the layout in use (mouse or touch stick), the keyboard and a game pad.
/// </summary>
public static class ControlsCardView
{
    private const float ArtHeight = 56f;

    public static ControlsCard Build(GameObject parent, string name, Place at, Vector2 size)
    {
        var card = UiKit.Panel(parent, name, at, size, Theme.PanelLight.WithAlpha(1f));
        card.RaycastTarget = false;
        var go = card.GameObject;
        var controls = go.AddComponent<ControlsCard>();
        float col = size.X / 3f;

        var first = Column(go, name + "Pointer", -col, col, size.Y, out controls.pointerTitle, out controls.pointerText);
        controls.mouseArt = Mouse(first, name + "Mouse");
        controls.stickArt = Stick(first, name + "Stick");
        Keys(Column(go, name + "Keys", 0f, col, size.Y, out var kt, out var kx), name + "Keys");
        kt.Value = "Keyboard";
        kx.Value = "Arrows or WASD steer, Space boosts, P pauses, Esc goes back.";
        Pad(Column(go, name + "Pad", col, col, size.Y, out var pt, out var px), name + "Pad");
        pt.Value = "Game pad";
        px.Value = "Left stick steers, A or RT boosts, Start pauses, B goes back.";
        controls.Show(GameManagerSerplex.joyStickType);
        return controls;
    }

    // A column's picture area on top, its title and its line below; returns the picture area.
    private static GameObject Column(GameObject card, string name, float x, float width, float height, out Text title, out Text line)
    {
        var column = UiKit.Box(card, name, Place.Center(x), new Vector2(width, height));
        var art = UiKit.Box(column, name + "Art", Place.Top(0f, -12f - ArtHeight * 0.5f), new Vector2(width, ArtHeight));
        title = UiKit.Label(column, name + "Title", "", Place.Top(0f, -ArtHeight - 26f), new Vector2(width - 20f, 30f), Theme.SmallSize);
        title.Bold = true;
        line = UiKit.Label(column, name + "Line", "", Place.Top(0f, -ArtHeight - 76f), new Vector2(width - 24f, 56f), Theme.SmallSize - 2, TextAnchor.UpperCenter, Theme.TextDim);
        line.Wrap = true;
        return art;
    }

    // A mouse seen from above: the body, the split between its two buttons, a lit left button and the pointer beside it.
    private static GameObject Mouse(GameObject area, string name)
    {
        var root = UiKit.Box(area, name, Place.Center(), new Vector2(140f, ArtHeight));
        Shape(root, name + "Body", Place.Center(-24f), new Vector2(40f, 60f), Color.FromHex("#DFE4EA"), 18f);
        Shape(root, name + "Left", Place.Center(-34f, 16f), new Vector2(18f, 24f), Theme.Accent, 8f);
        Shape(root, name + "Split", Place.Center(-24f, 16f), new Vector2(2f, 26f), Color.FromHex("#57606F"), 1f);
        Shape(root, name + "Wheel", Place.Center(-24f, 16f), new Vector2(6f, 12f), Color.FromHex("#57606F"), 3f);
        // The pointer the head turns toward, and the way it pulls.
        Shape(root, name + "Aim", Place.Center(26f, 0f), new Vector2(34f, 4f), Theme.Primary, 2f);
        UiKit.Picture(root, name + "Target", "circle", Place.Center(50f, 0f), new Vector2(16f, 16f), Theme.Primary);
        return root;
    }

    // The on-screen stick: its base ring and the knob pushed to one side.
    private static GameObject Stick(GameObject area, string name)
    {
        var root = UiKit.Box(area, name, Place.Center(), new Vector2(140f, ArtHeight));
        UiKit.Picture(root, name + "Base", "joystick_base", Place.Center(-24f), new Vector2(60f, 60f), Color.White.WithAlpha(0.7f));
        UiKit.Picture(root, name + "Knob", "joystick_knob", Place.Center(-14f, 8f), new Vector2(26f, 26f));
        UiKit.Picture(root, name + "Boost", "circle", Place.Center(40f), new Vector2(44f, 44f), Theme.Accent);
        return root;
    }

    // W above A S D, and the space bar beside them.
    private static void Keys(GameObject area, string name)
    {
        (string key, float x, float y)[] caps = [("W", -30f, 15f), ("A", -58f, -15f), ("S", -30f, -15f), ("D", -2f, -15f)];
        foreach (var (key, x, y) in caps) Key(area, name + key, key, Place.Center(x, y), new Vector2(26f, 26f));
        Key(area, name + "Space", "Space", Place.Center(60f, -15f), new Vector2(84f, 26f));
    }

    private static void Key(GameObject area, string name, string text, Place at, Vector2 size)
    {
        var cap = Shape(area, name, at, size, Color.FromHex("#DFE4EA"), 5f);
        UiKit.Label(cap.GameObject, name + "Letter", text, Place.Center(), size, Theme.SmallSize - 6, color: Color.FromHex("#2F3542")).OutlineWidth = 0f;
    }

    // A pad: its body, two sticks and the four face buttons in their colours.
    private static void Pad(GameObject area, string name)
    {
        Shape(area, name + "Body", Place.Center(), new Vector2(130f, 58f), Color.FromHex("#DFE4EA"), 26f);
        UiKit.Picture(area, name + "StickL", "circle", Place.Center(-36f, 6f), new Vector2(22f, 22f), Color.FromHex("#57606F"));
        UiKit.Picture(area, name + "StickR", "circle", Place.Center(14f, -12f), new Vector2(18f, 18f), Color.FromHex("#57606F"));
        (string b, float x, float y, string c)[] face = [("Y", 40f, 14f, "#FFA502"), ("X", 28f, 2f, "#1E90FF"), ("B", 52f, 2f, "#FF4757"), ("A", 40f, -10f, "#2ED573")];
        foreach (var (b, x, y, c) in face) UiKit.Picture(area, name + b, "circle", Place.Center(x, y), new Vector2(12f, 12f), Color.FromHex(c));
    }

    private static Image Shape(GameObject parent, string name, Place at, Vector2 size, Color color, float radius)
    {
        var img = UiKit.Panel(parent, name, at, size, color);
        img.CornerRadius = radius;
        img.RaycastTarget = false;
        return img;
    }
}
