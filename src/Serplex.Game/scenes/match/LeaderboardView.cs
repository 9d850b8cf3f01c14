using System.Numerics;
using Serplex.Engine;

namespace Serplex.Game.Scenes;

/// <summary>
/// The live leaderboard inside the HUD's panel: five ranked rows, then the player's own row with its
/// rank when the player is not among them. A highlight marks the player's row.
/// </summary>
public static class LeaderboardView
{
    private const float Width = 300f, RowHeight = 32f, HeaderHeight = 40f;
    private const float RankWidth = 34f, SizeWidth = 76f;

    public static void Build(GameManagerSerplex gm)
    {
        var list = gm.LBList;
        if (list == null) return;
        int rows = GameManagerSerplex.RankedRows + 1;
        float height = HeaderHeight + rows * RowHeight + Theme.Gap * 1.5f;
        // Clear of the pause button above it.
        Place.TopRight(-175f, -100f - height * 0.5f).Apply((RectTransform)list.Transform, new Vector2(Width, height));

        var panel = UiKit.Panel(list, "LBPanel", Place.Center(), new Vector2(Width, height), Theme.Panel.WithAlpha(0.78f));
        panel.RaycastTarget = false;
        var box = panel.GameObject;
        UiKit.Picture(box, "LBIcon", "icon_trophy", Place.TopLeft(26f, -HeaderHeight * 0.5f - 4f), new Vector2(24f, 24f), Theme.Gold);
        UiKit.Label(box, "LBTitle", "Leaderboard", Place.TopLeft(44f, -HeaderHeight * 0.5f - 4f).WithPivot(0f, 0.5f),
            new Vector2(Width - 60f, HeaderHeight), Theme.SmallSize, TextAnchor.MiddleLeft, Theme.TextDim).Bold = true;

        for (int r = 0; r < rows; r++)
        {
            bool extra = r == rows - 1;
            // The player's own row sits a little apart from the ranked ones.
            float y = -HeaderHeight - RowHeight * (r + 0.5f) - (extra ? Theme.Gap * 0.5f : 0f);
            var slot = UiKit.Box(box, extra ? "MyRankDisplay" : "LBSlot" + r, Place.Top(0f, y), new Vector2(Width - Theme.Gap, RowHeight));

            var glow = UiKit.Panel(slot, "LBGlow" + r, Place.Center(), new Vector2(Width - Theme.Gap, RowHeight - 2f), Theme.Primary.WithAlpha(0.42f));
            glow.CornerRadius = Theme.SmallRadius;
            glow.RaycastTarget = false;
            glow.GameObject.SetActive(false);
            gm.playersLBGlow.Add(glow.GameObject);

            var rank = UiKit.Label(slot, "LBRank" + r, extra ? "" : (r + 1).ToString(System.Globalization.CultureInfo.InvariantCulture),
                Place.Left(8f).WithPivot(0f, 0.5f), new Vector2(RankWidth, RowHeight), Theme.SmallSize, TextAnchor.MiddleLeft, Theme.Gold);
            rank.Bold = true;
            if (extra) gm.myPlayerRankTxt = rank;

            // The row carries the name; its first child carries the size.
            var name = UiKit.Label(slot, "LBRow" + r, "", Place.Left(8f + RankWidth).WithPivot(0f, 0.5f),
                new Vector2(Width - Theme.Gap - 16f - RankWidth - SizeWidth, RowHeight), Theme.SmallSize, TextAnchor.MiddleLeft);
            var size = UiKit.Label(name.GameObject, "LBSize" + r, "", Place.Right(SizeWidth).WithPivot(1f, 0.5f),
                new Vector2(SizeWidth, RowHeight), Theme.SmallSize, TextAnchor.MiddleRight);
            size.Bold = true;
            gm.playersNameListLB.Add(name.GameObject);

            if (extra) slot.SetActive(false);
        }
    }
}
