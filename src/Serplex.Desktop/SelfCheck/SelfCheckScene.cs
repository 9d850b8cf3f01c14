/*
 * Builds a one-scene list whose scene is an arena followed by a canvas of sample controls, and
 * keeps two gauges on that canvas moving. Create hands Build to the scene list, and BuildUi makes
 * the panels, ring, button and joystick before it calls BuildWidgets and BuildIcons. Box places
 * the elements, while Rounded and Label add the usual image or text on top of it. BuildUi ends by
 * adding SelfCheckMotion to the canvas and passing it the gauge, ring, ring text and name field
 * through Bind. Start then types into the field, and Update drives the fills and logs input.
 */
using System.Numerics;
using Serplex.Engine;
using Image = Serplex.Engine.Image;

namespace Serplex.Desktop;

/// <summary>
/// A scene that shows every kind of thing the host draws (arena, snakes, food, labels, effects,
/// minimap, panels, gauges, text, buttons), for checking the window by eye until the game's own
/// scenes take over.
/// </summary>
public static partial class SelfCheckScene
{
    public const string Name = "HostCheck";

    public static SceneList Create() => new SceneList().Add(Name, Build);

    private static void Build(World world)
    {
        BuildArena(world);
        BuildUi();
    }

    /// <summary>
    /// As a void partial method it may have no body; the call in Build then vanishes and only the
    /// interface is built.
    /// </summary>
    static partial void BuildArena(World world);

    private static void BuildUi()
    {
        var canvas = new GameObject("Canvas", rectTransform: true);
        canvas.AddComponent<Canvas>().SortOrder = 10;
        var root = canvas.Transform;

        // Offsets are measured from the anchor with y pointing up, so a top left box uses (20,
        // -20) to move in and down, while bottom boxes use positive y. Inside the 128 high panel
        // the title covers 12 to 52 from the top, the subtitle 52 to 76 and the gauge 92 to 110.
        var panel = Box(root, "InfoPanel", new(0, 1), new(0, 1), new(20, -20), new(340, 128));
        var panelImg = panel.AddComponent<Image>();
        panelImg.Type = ImageType.Rounded;
        panelImg.CornerRadius = 16;
        panelImg.Color = new Color(0.05f, 0.07f, 0.14f, 0.78f);
        var title = Box(panel.Transform, "Title", new(0, 1), new(0, 1), new(18, -12), new(310, 40)).AddComponent<Text>();
        title.Value = "Serplex · host check";
        title.FontSize = 30;
        title.Color = Color.White;
        var sub = Box(panel.Transform, "Subtitle", new(0, 1), new(0, 1), new(18, -52), new(310, 24)).AddComponent<Text>();
        sub.Value = "Zoë, Łukasz, Ægir & Ñandú";
        sub.FontSize = 18;
        sub.Color = new Color(0.75f, 0.82f, 0.95f);

        var track = Box(panel.Transform, "GaugeTrack", new(0, 0), new(0, 0), new(18, 18), new(304, 18));
        var trackImg = track.AddComponent<Image>();
        trackImg.Type = ImageType.Rounded;
        trackImg.CornerRadius = 9;
        trackImg.Color = new Color(1, 1, 1, 0.15f);
        // Shares the track's position and size, so the track shows wherever the fill stops short;
        // change both boxes together.
        var fill = Box(panel.Transform, "GaugeFill", new(0, 0), new(0, 0), new(18, 18), new(304, 18)).AddComponent<Image>();
        fill.Type = ImageType.Rounded;
        fill.CornerRadius = 9;
        fill.Color = new Color(0.25f, 0.9f, 0.55f);
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0.65f;

        var ringBack = Box(root, "RingBack", new(1, 0), new(1, 0), new(-30, 30), new(120, 120)).AddComponent<Image>();
        ringBack.SpriteKey = "ring";
        ringBack.Color = new Color(1, 1, 1, 0.15f);
        var ring = Box(root, "Ring", new(1, 0), new(1, 0), new(-30, 30), new(120, 120)).AddComponent<Image>();
        ring.SpriteKey = "ring";
        ring.Color = new Color(1f, 0.75f, 0.25f);
        ring.FillMethod = FillMethod.Radial360;
        ring.FillOrigin = 2;
        // Matches the "72%" text below and the value Update computes when its sine is zero, so the
        // ring and its label agree from the start.
        ring.FillAmount = 0.72f;
        var ringText = Box(ring.Transform, "RingText", new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(120, 40)).AddComponent<Text>();
        ringText.Value = "72%";
        ringText.FontSize = 30;
        ringText.Alignment = TextAnchor.MiddleCenter;
        ringText.Color = Color.White;

        var buttonGo = Box(root, "PlayButton", new(0.5f, 0), new(0.5f, 0), new(0, 40), new(260, 72));
        var buttonImg = buttonGo.AddComponent<Image>();
        buttonImg.SpriteKey = "panel";
        buttonImg.Type = ImageType.Sliced;
        buttonImg.CornerRadius = 24;
        buttonImg.Color = new Color(0.2f, 0.78f, 0.42f);
        var button = buttonGo.AddComponent<Button>();
        button.TargetGraphic = buttonImg;
        var sound = buttonGo.AddComponent<AudioSource>();
        // Synthesised once here and captured by the listener, so a click only plays the ready
        // clip.
        var chime = Chime();
        button.OnClick.AddListener(() =>
        {
            sound.PlayOneShot(chime);
            Debug.Log("check: button clicked");
        });
        // A zero anchor with zero size makes Box stretch the label over the whole button. The (1,
        // 1) is the pivot, not the upper anchor, and the next statement replaces it with the
        // centre.
        var label = Box(buttonGo.Transform, "PlayLabel", new(0, 0), new(1, 1), Vector2.Zero, Vector2.Zero).AddComponent<Text>();
        ((RectTransform)label.Transform).Pivot = new(0.5f, 0.5f);
        label.Value = "PLAY";
        label.FontSize = 36;
        label.Bold = true;
        label.Alignment = TextAnchor.MiddleCenter;
        label.Color = Color.White;
        label.OutlineWidth = 2;
        label.OutlineColor = new Color(0, 0.25f, 0.1f, 0.8f);

        var stick = Box(root, "JoystickBase", new(0, 0), new(0, 0), new(40, 40), new(200, 200)).AddComponent<Image>();
        stick.SpriteKey = "joystick_base";
        stick.Color = new Color(1, 1, 1, 0.6f);
        // Drawn off centre by (30, 20): its right edge is at 30 + 45 = 75, inside the base's half
        // width of 100. Nothing in this class or SelfCheckMotion moves it.
        var knob = Box(stick.Transform, "JoystickKnob", new(0.5f, 0.5f), new(0.5f, 0.5f), new(30, 20), new(90, 90)).AddComponent<Image>();
        knob.SpriteKey = "joystick_knob";
        knob.Color = new Color(1, 1, 1, 0.9f);

        var field = BuildWidgets(root);
        BuildIcons(root);
        // Comes last because Bind needs the finished elements, including the field that
        // BuildWidgets returns.
        canvas.AddComponent<SelfCheckMotion>().Bind(fill, ring, ringText, field);
    }

    /// <summary>
    /// Shared by the widget panel and the icon strip; InfoPanel writes out the same four numbers
    /// itself, so a change here does not reach it.
    /// </summary>
    private static readonly Color WidgetPanel = new(0.05f, 0.07f, 0.14f, 0.78f);
    private static readonly Color WidgetAccent = new(0.25f, 0.9f, 0.55f);

    // A name field, three choices of which one is on, and a list taller than its frame.
    private static InputField BuildWidgets(Transform root)
    {
        // Sits 230 in from the right edge. Its 470 height holds the name field at 20 to 76 from
        // the top, the toggles at 92 to 140 and the list at 160 to 450, so resizing one means
        // moving its neighbours.
        var panel = Box(root, "WidgetPanel", new(1, 1), new(1, 1), new(-230, -20), new(420, 470));
        Rounded(panel, WidgetPanel, 16);

        var fieldGo = Box(panel.Transform, "NameField", new(0.5f, 1), new(0.5f, 1), new(0, -20), new(380, 56));
        Rounded(fieldGo, new Color(1, 1, 1, 0.12f), 12);
        var field = fieldGo.AddComponent<InputField>();
        field.CharacterLimit = 24;
        field.TextComponent = Label(fieldGo.Transform, "NameText", "", 26, TextAnchor.MiddleLeft, Color.White, inset: 14);
        // Uses the same inset, size and alignment as the text component, so the hint stands
        // exactly where a typed name would begin.
        field.Placeholder = Label(fieldGo.Transform, "NameHint", "Your name", 26, TextAnchor.MiddleLeft, Color.White, inset: 14);
        field.OnSubmit.AddListener(t => Debug.Log($"check: name \"{t}\""));

        var holder = Box(panel.Transform, "Layouts", new(0.5f, 1), new(0.5f, 1), new(0, -92), new(380, 48));
        var group = holder.AddComponent<ToggleGroup>();
        string[] names = ["Left", "Right", "Both"];
        for (int i = 0; i < names.Length; i++)
        {
            // Steps of 128 with a width of 120 leave gaps of 8; the third toggle ends at 256 + 120
            // = 376, within the holder's 380.
            var go = Box(holder.Transform, "Layout" + names[i], new(0, 0.5f), new(0, 0.5f), new(i * 128, 0), new(120, 48));
            Rounded(go, new Color(1, 1, 1, 0.08f), 12);
            var toggle = go.AddComponent<Toggle>();
            var boxGo = Box(go.Transform, "Box", new(0, 0.5f), new(0, 0.5f), new(10, 0), new(28, 28));
            // The box, tick and label give up raycasts so that pointer hits land on the toggle's
            // own background image.
            Rounded(boxGo, new Color(1, 1, 1, 0.25f), 6).RaycastTarget = false;
            var tick = Box(boxGo.Transform, "Tick", new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(18, 18));
            var tickImg = Rounded(tick, WidgetAccent, 4);
            tickImg.RaycastTarget = false;
            toggle.Graphic = tickImg;
            Label(go.Transform, "Label", names[i], 22, TextAnchor.MiddleLeft, Color.White, inset: 46).RaycastTarget = false;
            toggle.Group = group;
            // The listener needs its own copy: lambdas share the loop variable, which is 3 once
            // the loop ends, so reading names[i] on a later change would be out of range.
            string choice = names[i];
            toggle.OnValueChanged.AddListener(on => { if (on) Debug.Log($"check: layout {choice}"); });
            // Turns on "Right" after the group, tick graphic and listener are attached, so the
            // toggle is fully wired when its state changes.
            if (i == 1) toggle.IsOn = true;
        }

        var view = Box(panel.Transform, "ScoreList", new(0.5f, 0), new(0.5f, 0), new(0, 20), new(380, 290));
        Rounded(view, new Color(0, 0, 0, 0.3f), 12);
        var scroll = view.AddComponent<ScrollRect>();
        const int rows = 14;
        const float rowH = 48;
        // The content is 14 * 48 = 672 high against a 290 frame, which leaves 382 to scroll. Its
        // anchor and pivot are at the top, so rows are placed downwards from there.
        var content = Box(view.Transform, "Rows", new(0.5f, 1), new(0.5f, 1), Vector2.Zero, new(380, rows * rowH));
        scroll.Content = (RectTransform)content.Transform;
        for (int i = 0; i < rows; i++)
        {
            // Each row is 40 high with 4 free above and below: the last, i = 13, starts at -628
            // and ends at -668 of 672.
            var rowGo = Box(content.Transform, $"Row{i + 1}", new(0.5f, 1), new(0.5f, 1), new(0, -i * rowH - 4), new(364, rowH - 8));
            Rounded(rowGo, i % 2 == 0 ? new Color(1, 1, 1, 0.10f) : new Color(1, 1, 1, 0.05f), 10);
            var b = rowGo.AddComponent<Button>();
            // A fresh variable for each pass, so every row's listener logs its own number and not
            // the final loop value.
            int n = i + 1;
            b.OnClick.AddListener(() => Debug.Log($"check: row {n}"));
            // The remainder wraps the 8 names over 14 rows, so row 9 shows the first name again.
            Label(rowGo.Transform, "Text", $"{n}. {RowNames[i % RowNames.Length]}", 22, TextAnchor.MiddleLeft, Color.White, inset: 14).RaycastTarget = false;
        }
        // Set after the content is assigned and filled, and away from both ends, so the list opens
        // part way through its range.
        scroll.VerticalNormalizedPosition = 0.6f;
        return field;
    }

    private static readonly string[] RowNames = ["Zoë", "Łukasz", "Ægir", "Ñandú", "Ōtsuki", "Dvořák", "Şule", "Ðorđe"];

    /// <summary>
    /// Returns the image it adds, so callers can switch off its raycasts or use it as a toggle's
    /// graphic.
    /// </summary>
    private static Image Rounded(GameObject go, Color color, float radius)
    {
        var img = go.AddComponent<Image>();
        img.Type = ImageType.Rounded;
        img.CornerRadius = radius;
        img.Color = color;
        return img;
    }

    private static Text Label(Transform parent, string name, string value, int size, TextAnchor align, Color color, float inset = 0)
    {
        // Zero anchor and zero size trigger the stretch case in Box, so the label follows its
        // parent's size.
        var go = Box(parent, name, Vector2.Zero, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        var rt = (RectTransform)go.Transform;
        // These offsets replace the placement Box gave. The right margin is a third of the left:
        // an inset of 46 clears the toggle's box, which ends at 38, and leaves about 15 on the
        // right.
        rt.OffsetMin = new Vector2(inset, 0);
        rt.OffsetMax = new Vector2(-inset / 3f, 0);
        var t = go.AddComponent<Text>();
        t.Value = value;
        t.FontSize = size;
        t.Alignment = align;
        t.Color = color;
        return t;
    }

    /// <summary>Two bell partials with a quick decay: the click of the check button.</summary>
    private static AudioClip Chime()
    {
        const int rate = 44100;
        // Multiplying first keeps the integer division exact: 88200 / 5 = 17640 samples, or 0.4
        // seconds.
        var samples = new float[rate * 2 / 5];
        for (int i = 0; i < samples.Length; i++)
        {
            float t = (float)i / rate;
            // The second factor rises from 0 to 1 in 2.5 ms so the sound does not start with a
            // jump; the decay is down to about 0.03 by the end.
            float env = MathF.Exp(-t * 9f) * MathF.Min(1f, t * 400f);
            // The weights add up to 0.70, so the sum stays inside the -1 to 1 range without
            // clamping.
            samples[i] = env * (0.45f * MathF.Sin(MathF.Tau * 660f * t) + 0.25f * MathF.Sin(MathF.Tau * 1320f * t));
        }
        return AudioClip.Create("chime", samples, 1, rate);
    }

    /// <summary>A UI box: anchored at anchor (min = max), pivot there too, offset and size in reference pixels.</summary>
    private static GameObject Box(Transform parent, string name, Vector2 anchor, Vector2 pivot, Vector2 pos, Vector2 size)
    {
        var go = new GameObject(name, rectTransform: true);
        go.Transform.SetParent(parent, false);
        var rt = (RectTransform)go.Transform;
        rt.AnchorMin = anchor;
        // The exception to min = max: zero anchor and zero size together stretch the box over its
        // parent. A zero size at any other anchor stays a point, and a bottom left box needs a
        // size to avoid stretching.
        rt.AnchorMax = anchor == Vector2.Zero && size == Vector2.Zero ? Vector2.One : anchor;
        rt.Pivot = pivot;
        rt.AnchoredPosition = pos;
        rt.SizeDelta = size;
        return go;
    }
}

/// <summary>Keeps the check scene moving, so a glance tells frames are being drawn.</summary>
public sealed class SelfCheckMotion : Behaviour
{
    private Image? gauge, ring;
    private Text? ringText;
    private InputField? field;
    /// <summary>
    /// No percentage is -1, so the first Update that reaches the ring always writes the text.
    /// </summary>
    private int shown = -1;
    private bool jumping;

    internal void Bind(Image gauge, Image ring, Text ringText, InputField field)
    {
        this.gauge = gauge;
        this.ring = ring;
        this.ringText = ringText;
        this.field = field;
    }

    protected override void Start()
    {
        // The field starts focused with accented text typed through the input queue, as a player would.
        if (field == null) return;
        // Focus comes before the typing so that the field is the one to receive the queued text,
        // whose 14 characters fit its limit of 24.
        field.ActivateInputField();
        GameObject.World.Input.Type("Zoë Ñandú Łódź");
    }

    protected override void Update()
    {
        // The host's keys and pad reach the game as these; the log shows that they arrive.
        if (Input.BackPressed) Debug.Log("check: back key");
        bool jump = Input.GetButton("Jump");
        // Logs only when the state flips, so a long hold gives one line at the press and one at
        // the release.
        if (jump != jumping) { jumping = jump; Debug.Log(jump ? "check: jump held" : "check: jump released"); }
        float t = Time.Now;
        // Swings between 0.40 and 0.90, one cycle in about 7.9 seconds.
        if (gauge != null) gauge.FillAmount = 0.65f + 0.25f * MathF.Sin(t * 0.8f);
        // Placed after the input logging and the gauge, so those carry on even when no ring is
        // bound.
        if (ring == null || ringText == null) return;
        ring.FillAmount = 0.72f + 0.2f * MathF.Sin(t * 0.5f);
        int pct = (int)MathF.Round(ring.FillAmount * 100f);
        // The fill moves between 0.52 and 0.92 in small steps, so many frames round to the same
        // percentage and leave the text untouched.
        if (pct != shown) { shown = pct; ringText.Value = PercentText(pct); }
    }

    /// <summary>
    /// Built once, so that Update picks a ready string instead of formatting a new one at each
    /// change.
    /// </summary>
    private static readonly string[] Percents = Enumerable.Range(0, 101).Select(i => $"{i}%").ToArray();
    /// <summary>
    /// The clamp keeps the index inside the 101 entries: 104 would give "100%" and -3 would give
    /// "0%".
    /// </summary>
    private static string PercentText(int p) => Percents[Math.Clamp(p, 0, 100)];
}
