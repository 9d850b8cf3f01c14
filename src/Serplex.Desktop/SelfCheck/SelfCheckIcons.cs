/*
 * Lays out the art's icon keys as a grid of white icons, the coin one tinted yellow, on a rounded
 * backing; BuildUi calls it with the canvas root once the widgets exist.
 */
using Serplex.Engine;
using Image = Serplex.Engine.Image;

namespace Serplex.Desktop;

public static partial class SelfCheckScene
{
    // Every interface icon in a strip, so a change to one shows beside the others.
    private static void BuildIcons(Transform root)
    {
        const float cell = 46f, size = 38f;
        int perRow = 12;
        // Rounds up so a partly filled last row still counts: 13 keys give (13 + 11) / 12 = 2
        // rows.
        int rows = (Art.IconKeys.Length + perRow - 1) / perRow;
        var strip = Box(root, "IconStrip", new(0.5f, 0), new(0.5f, 0), new(-60, 124), new(perRow * cell + 16, rows * cell + 16));
        var bg = strip.AddComponent<Image>();
        bg.Type = ImageType.Rounded;
        bg.CornerRadius = 14;
        bg.Color = WidgetPanel;
        for (int i = 0; i < Art.IconKeys.Length; i++)
        {
            // Counts from the strip's top left corner, with y going down as negative: i = 13 is
            // column 1, row 1, so x = 8 + 46 + 4 = 58 and y = -58.
            float x = 8 + (i % perRow) * cell + (cell - size) / 2, y = -8 - (i / perRow) * cell - (cell - size) / 2;
            var icon = Box(strip.Transform, Art.IconKeys[i], new(0, 1), new(0, 1), new(x, y), new(size, size)).AddComponent<Image>();
            icon.SpriteKey = Art.IconKeys[i];
            icon.Color = Art.IconKeys[i] == "icon_coin" ? new Color(1f, 0.83f, 0.16f) : Color.White;
            icon.RaycastTarget = false;
        }
    }
}
