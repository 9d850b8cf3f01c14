using System.Numerics;
using Serplex.Engine;

namespace Serplex.Game.Scenes;

/// <summary>
/// The pieces every page is made of, in the shared theme. Layout is in reference pixels of the
/// 1280 x 720 canvas, y up; each call makes one named object under its parent and returns its main part.
/// </summary>
public static class UiKit
{
    /// <summary>Layer of interface objects (the match camera does not draw it).</summary>
    public const int UiLayer = 5;

    public static GameObject Canvas(string name, int sortOrder)
    {
        var go = new GameObject(name, rectTransform: true) { Layer = UiLayer };
        go.AddComponent<Canvas>().SortOrder = sortOrder;
        return go;
    }

    /// <summary>An empty box, for grouping and for pages that lay out their own parts.</summary>
    public static GameObject Box(GameObject parent, string name, Place at, Vector2 size)
    {
        var go = new GameObject(name, rectTransform: true) { Layer = UiLayer };
        go.Transform.SetParent(parent.Transform, false);
        at.Apply((RectTransform)go.Transform, size);
        return go;
    }

    /// <summary>An empty box stretched over its parent.</summary>
    public static GameObject Fill(GameObject parent, string name)
    {
        var go = Box(parent, name, Place.Center(), Vector2.Zero);
        ((RectTransform)go.Transform).FillParent();
        return go;
    }

    /// <summary>A full-screen page with an opaque background.</summary>
    public static GameObject Page(GameObject parent, string name, Color? background = null)
    {
        var go = Fill(parent, name);
        Flat(go, background ?? Theme.PageBackground);
        return go;
    }

    public static Popup Popup(GameObject parent, string name, Vector2 size, string? title = null)
    {
        var p = new Popup { Root = Fill(parent, name) };
        p.Backdrop = Fill(p.Root, name + "Backdrop");
        // The backdrop takes the pointer so nothing behind the popup can be pressed.
        Flat(p.Backdrop, Theme.Backdrop);
        p.Panel = Panel(p.Root, name + "Panel", Place.Center(), size).GameObject;
        if (title != null) p.Title = Title(p.Panel, name + "Title", title, Place.Top(0f, -48f), size.X - 2f * Theme.Gap);
        return p;
    }

    public static Image Panel(GameObject parent, string name, Place at, Vector2 size, Color? color = null)
    {
        var img = Box(parent, name, at, size).AddComponent<Image>();
        img.Type = ImageType.Rounded;
        img.CornerRadius = Theme.Radius;
        img.Color = color ?? Theme.Panel;
        return img;
    }

    public static Image Picture(GameObject parent, string name, string sprite, Place at, Vector2 size, Color? color = null)
    {
        var img = Box(parent, name, at, size).AddComponent<Image>();
        img.SpriteKey = sprite;
        img.Color = color ?? Color.White;
        img.PreserveAspect = true;
        img.RaycastTarget = false;
        return img;
    }

    public static Text Title(GameObject parent, string name, string text, Place at, float width = 640f)
    {
        var t = Label(parent, name, text, at, new Vector2(width, Theme.TitleSize * 1.5f), Theme.TitleSize);
        t.Bold = true;
        t.OutlineWidth = 2f;
        return t;
    }

    public static Text Label(GameObject parent, string name, string text, Place at, Vector2 size,
        int fontSize = Theme.BodySize, TextAnchor align = TextAnchor.MiddleCenter, Color? color = null)
    {
        var t = Box(parent, name, at, size).AddComponent<Text>();
        t.Value = text;
        t.FontSize = fontSize;
        t.Alignment = align;
        t.Color = color ?? Theme.Text;
        t.OutlineColor = Theme.Outline;
        t.OutlineWidth = Theme.TextOutline;
        t.RaycastTarget = false;
        return t;
    }

    /// <summary>
    /// A rounded button in the style's colour with a centred label and, when given, an icon before it.
    /// With sound on, the theme's click plays before the handler.
    /// </summary>
    public static Button Button(GameObject parent, string name, string label, Place at, Vector2 size,
        ButtonStyle style = ButtonStyle.Primary, Action? onClick = null, string? icon = null, bool sound = true)
    {
        var bg = Panel(parent, name, at, size, Theme.Of(style));
        bg.CornerRadius = MathF.Min(Theme.Radius, size.Y * 0.5f);
        var go = bg.GameObject;
        var b = go.AddComponent<Button>();
        b.HighlightedColor = new Color(1.12f, 1.12f, 1.12f, 1f);
        b.PressedColor = new Color(0.8f, 0.8f, 0.8f, 1f);
        b.DisabledColor = new Color(0.55f, 0.55f, 0.6f, 0.6f);
        int fontSize = Math.Clamp((int)(size.Y * 0.42f), Theme.SmallSize, Theme.HeadingSize);
        float iconSize = MathF.Min(size.Y * 0.56f, 48f);
        bool hasLabel = label.Length > 0;
        if (icon != null)
        {
            // Icon and label sit together in the middle: the icon to the left of the text.
            float x = hasLabel ? -size.X * 0.5f + Theme.Gap + iconSize * 0.5f : 0f;
            // Coins are gold wherever they are, so a coin on a coloured button reads as a coin.
            Picture(go, name + "Icon", icon, Place.Center(x), new Vector2(iconSize, iconSize), icon == "icon_coin" ? Theme.Gold : null);
        }
        if (hasLabel)
        {
            float inset = icon != null ? iconSize + Theme.Gap : 0f;
            var t = Label(go, name + "Label", label, Place.Center(inset * 0.5f), new Vector2(size.X - inset - Theme.Gap, size.Y), fontSize);
            t.Bold = true;
        }
        if (sound) b.OnClick.AddListener(PlayClick);
        if (onClick != null) b.OnClick.AddListener(onClick);
        return b;
    }

    /// <summary>A round button that is only an icon.</summary>
    public static Button IconButton(GameObject parent, string name, string icon, Place at, float size,
        ButtonStyle style = ButtonStyle.Secondary, Action? onClick = null, bool sound = true)
    {
        var b = Button(parent, name, "", at, new Vector2(size, size), style, onClick, icon, sound);
        var img = b.GameObject.GetComponent<Image>()!;
        img.CornerRadius = size * 0.5f;
        return b;
    }

    /// <summary>The text of a button made by <see cref="Button"/> (null for an icon button).</summary>
    public static Text? LabelOf(Button b) => b.Transform.Find(b.GameObject.Name + "Label")?.GameObject.GetComponent<Text>();

    /// <summary>A choice with a tick box and its label; in a group, exactly one of the set is on.</summary>
    public static Toggle Toggle(GameObject parent, string name, string label, Place at, Vector2 size, ToggleGroup? group = null, bool on = false)
    {
        var bg = Panel(parent, name, at, size, Theme.PanelLight.WithAlpha(0.7f));
        bg.CornerRadius = Theme.SmallRadius;
        var go = bg.GameObject;
        var toggle = go.AddComponent<Toggle>();
        float box = MathF.Min(size.Y - 16f, 36f);
        var frame = Panel(go, name + "Box", Place.Left(Theme.Gap + box * 0.5f), new Vector2(box, box), Color.Black.WithAlpha(0.35f));
        frame.CornerRadius = 8f;
        frame.RaycastTarget = false;
        var tick = Picture(frame.GameObject, name + "Tick", "icon_check", Place.Center(), new Vector2(box * 0.8f, box * 0.8f), Theme.Primary);
        float textX = Theme.Gap * 2f + box;
        Label(go, name + "Label", label, Place.Left(textX).WithPivot(0f, 0.5f), new Vector2(size.X - textX - Theme.Gap, size.Y),
            Math.Clamp((int)(size.Y * 0.42f), Theme.SmallSize, Theme.BodySize), TextAnchor.MiddleLeft);
        toggle.Graphic = tick;
        toggle.SetIsOnWithoutNotify(on);
        toggle.Group = group;
        if (on) toggle.IsOn = true;
        return toggle;
    }

    /// <summary>Makes the holder keep exactly one of its toggles on.</summary>
    public static ToggleGroup ToggleGroup(GameObject holder) => holder.GetComponent<ToggleGroup>() ?? holder.AddComponent<ToggleGroup>();

    /// <summary>A one-line text field with its placeholder; click it to type.</summary>
    public static InputField TextField(GameObject parent, string name, string placeholder, Place at, Vector2 size, int limit = 0)
    {
        var bg = Panel(parent, name, at, size, Color.Black.WithAlpha(0.4f));
        bg.CornerRadius = Theme.SmallRadius;
        var go = bg.GameObject;
        var field = go.AddComponent<InputField>();
        field.CharacterLimit = limit;
        int fontSize = Math.Clamp((int)(size.Y * 0.46f), Theme.SmallSize, Theme.HeadingSize);
        var textSize = new Vector2(size.X - 2f * Theme.Gap, size.Y);
        field.TextComponent = Label(go, name + "Text", "", Place.Center(), textSize, fontSize, TextAnchor.MiddleLeft);
        field.Placeholder = Label(go, name + "Placeholder", placeholder, Place.Center(), textSize, fontSize, TextAnchor.MiddleLeft, Theme.TextDim);
        return field;
    }

    /// <summary>
    /// A framed list whose rows slide inside the frame (drag or wheel) and are clipped to it. Add rows
    /// with <see cref="AddRow"/>; the content grows with them.
    /// </summary>
    public static ScrollRect ScrollList(GameObject parent, string name, Place at, Vector2 size, bool vertical = true, bool horizontal = false)
    {
        var frame = Panel(parent, name, at, size, Color.Black.WithAlpha(0.3f));
        frame.CornerRadius = Theme.SmallRadius;
        var go = frame.GameObject;
        var scroll = go.AddComponent<ScrollRect>();
        scroll.Vertical = vertical;
        scroll.Horizontal = horizontal;
        // Rows stack from the top-left corner; the content is as big as the frame until rows are added.
        var content = Box(go, name + "Content", Place.TopLeft().WithPivot(0f, 1f), size);
        scroll.Content = (RectTransform)content.Transform;
        return scroll;
    }

    /// <summary>
    /// The next row of a list: below the last one in a vertical list, right of it in a horizontal one.
    /// Returns the row's box (as wide or tall as the frame) for the page to fill.
    /// </summary>
    public static GameObject AddRow(ScrollRect list, string name, float extent)
    {
        var content = list.Content ?? throw new InvalidOperationException("the list has no content box");
        var frame = list.Viewport?.SizeDelta ?? content.SizeDelta;
        bool across = list.Horizontal && !list.Vertical;
        float used = 0f;
        for (int i = 0; i < content.ChildCount; i++)
        {
            var r = (RectTransform)content.GetChild(i);
            used += across ? r.SizeDelta.X : r.SizeDelta.Y;
        }
        var row = across
            ? Box(content.GameObject, name, Place.TopLeft(used, 0f).WithPivot(0f, 1f), new Vector2(extent, frame.Y))
            : Box(content.GameObject, name, Place.TopLeft(0f, -used).WithPivot(0f, 1f), new Vector2(frame.X, extent));
        used += extent;
        content.SizeDelta = across ? new Vector2(MathF.Max(frame.X, used), frame.Y) : new Vector2(frame.X, MathF.Max(frame.Y, used));
        return row;
    }

    /// <summary>The player's coins: a coin and a number in a pill.</summary>
    public static CounterBox CoinBox(GameObject parent, string name, Place at)
    {
        var box = Counter(parent, name, "icon_coin", at, new Vector2(200f, 56f));
        box.Icon.Color = Theme.Gold;
        return box;
    }

    public static CounterBox Counter(GameObject parent, string name, string icon, Place at, Vector2 size)
    {
        var bg = Panel(parent, name, at, size, Theme.Panel.WithAlpha(0.8f));
        bg.CornerRadius = size.Y * 0.5f;
        bg.RaycastTarget = false;
        var root = bg.GameObject;
        float iconSize = size.Y - 12f;
        var img = Picture(root, name + "Icon", icon, Place.Left(6f + iconSize * 0.5f), new Vector2(iconSize, iconSize));
        float textX = 6f + iconSize + 8f;
        var value = Label(root, name + "Value", "0", Place.Left(textX).WithPivot(0f, 0.5f), new Vector2(size.X - textX - 12f, size.Y),
            Math.Clamp((int)(size.Y * 0.5f), Theme.SmallSize, Theme.HeadingSize), TextAnchor.MiddleLeft);
        value.Bold = true;
        return new CounterBox { Root = root, Icon = img, Value = value };
    }

    /// <summary>A ring gauge that fills clockwise from 12 o'clock over a dim track; returns the fill.</summary>
    public static Image ProgressRing(GameObject parent, string name, Place at, float diameter, Color? color = null)
    {
        var holder = Box(parent, name, at, new Vector2(diameter, diameter));
        var track = holder.AddComponent<Image>();
        track.SpriteKey = "ring";
        track.Color = Color.Black.WithAlpha(0.35f);
        track.RaycastTarget = false;
        var fill = Box(holder, name + "Fill", Place.Center(), new Vector2(diameter, diameter)).AddComponent<Image>();
        fill.SpriteKey = "ring";
        fill.Color = color ?? Theme.Gold;
        fill.FillMethod = FillMethod.Radial360;
        fill.FillOrigin = 2;
        fill.FillClockwise = true;
        fill.FillAmount = 0f;
        fill.RaycastTarget = false;
        return fill;
    }

    /// <summary>A flat box of colour over the whole of its object (backdrops, covers, hit areas).</summary>
    public static Image Flat(GameObject go, Color color)
    {
        var img = go.AddComponent<Image>();
        img.Color = color;
        return img;
    }

    private static void PlayClick() => Theme.ClickSound?.Invoke();
}
