/*
 * Supplies a single scene made of an arena and a canvas with an info panel, a ring gauge, a button
 * and a joystick picture. Create registers Build, which makes the arena and then calls BuildUi;
 * that method places its elements through Box and gives the button a sound from Chime. Its last
 * step adds SelfCheckMotion to the canvas and passes the gauge, ring and ring text to Bind. Update
 * then uses those references to animate the fills and the percentage, and also logs the back key
 * and jump changes.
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
    /// With no body supplied, a void partial method like this is skipped where Build calls it,
    /// which leaves a scene of interface alone.
    /// </summary>
    static partial void BuildArena(World world);

    private static void BuildUi()
    {
        var canvas = new GameObject("Canvas", rectTransform: true);
        canvas.AddComponent<Canvas>().SortOrder = 10;
        var root = canvas.Transform;

        // The panel hangs from the top left corner, so its y offset is negative. Children anchored
        // to its top count down in the same way, while the gauge is anchored to the bottom and
        // counts up from there.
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
        // Must keep the same box as GaugeTrack, since the faint track is what marks the unfilled
        // part.
        var fill = Box(panel.Transform, "GaugeFill", new(0, 0), new(0, 0), new(18, 18), new(304, 18)).AddComponent<Image>();
        fill.Type = ImageType.Rounded;
        fill.CornerRadius = 9;
        fill.Color = new Color(0.25f, 0.9f, 0.55f);
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0.65f;

        var ringBack = Box(root, "RingBack", new(1, 0), new(1, 0), new(-30, 30), new(120, 120)).AddComponent<Image>();
        ringBack.SpriteKey = "ring";
        ringBack.Color = new Color(1, 1, 1, 0.15f);
        // Laid over RingBack with an identical box and sprite, so the dim ring remains visible
        // where the radial fill ends.
        var ring = Box(root, "Ring", new(1, 0), new(1, 0), new(-30, 30), new(120, 120)).AddComponent<Image>();
        ring.SpriteKey = "ring";
        ring.Color = new Color(1f, 0.75f, 0.25f);
        ring.FillMethod = FillMethod.Radial360;
        ring.FillOrigin = 2;
        // Equals the midpoint that Update swings around and the starting text "72%"; change the
        // three together.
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
        // Made before the listener that captures it, so the samples are computed once and not at
        // each click.
        var chime = Chime();
        button.OnClick.AddListener(() =>
        {
            sound.PlayOneShot(chime);
            Debug.Log("check: button clicked");
        });
        // Box reads (0, 0) as the anchor and (1, 1) as the pivot. It is the zero size that makes
        // the label fill the button, and the pivot is then set to the centre.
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
        // A child of the base, so it keeps its (30, 20) offset from the centre wherever the base
        // is placed; Update leaves it still.
        var knob = Box(stick.Transform, "JoystickKnob", new(0.5f, 0.5f), new(0.5f, 0.5f), new(30, 20), new(90, 90)).AddComponent<Image>();
        knob.SpriteKey = "joystick_knob";
        knob.Color = new Color(1, 1, 1, 0.9f);

        // Bind takes finished elements, so this stays after the gauge and ring are built.
        canvas.AddComponent<SelfCheckMotion>().Bind(fill, ring, ringText);
    }

    /// <summary>Two bell partials with a quick decay: the click of the check button.</summary>
    private static AudioClip Chime()
    {
        const int rate = 44100;
        // Evaluated left to right in integers: 44100 * 2 / 5 = 17640 samples, 0.4 seconds. Writing
        // 2 / 5 first would give zero.
        var samples = new float[rate * 2 / 5];
        for (int i = 0; i < samples.Length; i++)
        {
            float t = (float)i / rate;
            // Multiplies a decay by a short rise that reaches 1 at t = 0.0025, so the first sample
            // is 0 and the sound opens without a jump.
            float env = MathF.Exp(-t * 9f) * MathF.Min(1f, t * 400f);
            // An octave pair, 660 and 1320 Hz, whose weights total 0.70, which keeps the samples
            // below full scale.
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
        // Zero anchor plus zero size is the signal to fill the parent, as PlayLabel does.
        // JoystickBase shares the zero anchor but has a size, so it stays pinned to the corner.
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
    /// <summary>
    /// Null until Bind runs; Update checks for that before it touches them.
    /// </summary>
    private Image? gauge, ring;
    private Text? ringText;
    /// <summary>
    /// Starts outside the 0 to 100 range, which forces the first text update.
    /// </summary>
    private int shown = -1;
    private bool jumping;

    internal void Bind(Image gauge, Image ring, Text ringText)
    {
        this.gauge = gauge;
        this.ring = ring;
        this.ringText = ringText;
    }

    protected override void Update()
    {
        // The host's keys and pad reach the game as these; the log shows that they arrive.
        if (Input.BackPressed) Debug.Log("check: back key");
        bool jump = Input.GetButton("Jump");
        // Remembers the last state so that only a change is logged, not every frame of a held
        // button.
        if (jump != jumping) { jumping = jump; Debug.Log(jump ? "check: jump held" : "check: jump released"); }
        float t = Time.Now;
        if (gauge != null) gauge.FillAmount = 0.65f + 0.25f * MathF.Sin(t * 0.8f);
        // Returns only after the input checks and the gauge, which do not depend on the ring.
        if (ring == null || ringText == null) return;
        // Ranges from 0.52 to 0.92, so the text runs between "52%" and "92%"; a cycle takes about
        // 12.6 seconds.
        ring.FillAmount = 0.72f + 0.2f * MathF.Sin(t * 0.5f);
        int pct = (int)MathF.Round(ring.FillAmount * 100f);
        // Writes the text only when the rounded number changes: fills of 0.721 and 0.724 both give
        // 72 and cause one write at most.
        if (pct != shown) { shown = pct; ringText.Value = PercentText(pct); }
    }

    /// <summary>
    /// Holds the 101 strings "0%" to "100%", so changing the label does not format a string during
    /// play.
    /// </summary>
    private static readonly string[] Percents = Enumerable.Range(0, 101).Select(i => $"{i}%").ToArray();
    private static string PercentText(int p) => Percents[Math.Clamp(p, 0, 100)];
}
