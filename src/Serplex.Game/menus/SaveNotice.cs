using System.Numerics;
using Serplex.Engine;
using Serplex.Game.Scenes;

namespace Serplex.Game;

/// <summary>
/// One line at the foot of the menu while the preferences file does not take writes (locked by
/// another copy of the game, a full disk, a read-only folder). The progress is still held in memory
/// and written once the file takes it again; the line then goes away.
/// </summary>
public class SaveNotice : Behaviour
{
    public const string Message = "Your progress cannot be saved right now. The game keeps it and saves it as soon as it can.";

    public GameObject line = null!;

    /// <summary>Makes the notice, hidden, on the menu page.</summary>
    public static SaveNotice Build(GameObject parent)
    {
        var holder = UiKit.Box(parent, "SaveNotice", Place.Bottom(0f, 26f), new Vector2(1000f, 34f));
        var notice = holder.AddComponent<SaveNotice>();
        notice.line = UiKit.Label(holder, "SaveNoticeText", Message, Place.Center(), new Vector2(1000f, 34f), Theme.SmallSize, color: Theme.Gold).GameObject;
        notice.line.SetActive(false);
        return notice;
    }

    /// <summary>Why saving fails now, or null while it works (or the store keeps no file).</summary>
    public static string? Problem => World.Current.Prefs is SqlitePrefsStore file ? file.SaveProblem : null;

    protected override void Update()
    {
        bool show = Problem != null;
        if (line.ActiveSelf != show) line.SetActive(show);
    }
}
