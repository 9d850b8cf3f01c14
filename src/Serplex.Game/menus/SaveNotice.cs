using System.Numerics;
using Serplex.Engine;
using Serplex.Game.Scenes;

namespace Serplex.Game;

/// <summary>
/// One line at the foot of the menu while the preferences file does not take writes (locked by
/// another copy of the game, a full disk, a read-only folder). The progress is still held in memory
/// and written once the file takes it again; the line then goes away. While the saved progress
/// cannot even be read, the line says that this session is not saved.
/// </summary>
public class SaveNotice : Behaviour
{
    public const string Message = "Your progress can't be saved right now. It is kept and saved as soon as the game can.";
    public const string UnreadMessage = "Your saved progress can't be read right now, so this session is not saved.";

    public GameObject line = null!;

    /// <summary>Makes the notice, hidden, on the menu page.</summary>
    public static SaveNotice Build(GameObject parent)
    {
        // Under the way-to-play hint, clear of the score box and the skins button.
        var holder = UiKit.Box(parent, "SaveNotice", Place.Center(0f, -152f), new Vector2(940f, 34f));
        var notice = holder.AddComponent<SaveNotice>();
        notice.line = UiKit.Label(holder, "SaveNoticeText", Message, Place.Center(), new Vector2(940f, 34f), Theme.SmallSize, color: Theme.Danger).GameObject;
        notice.line.SetActive(false);
        return notice;
    }

    /// <summary>Why saving fails now, or null while it works (or the store keeps no file).</summary>
    public static string? Problem => World.Current.Prefs is SqlitePrefsStore file ? file.SaveProblem : null;

    private Text? text;

    protected override void Update()
    {
        bool unread = PlayerPrefs.Load != PrefsLoad.Ready;
        bool show = unread || Problem != null;
        if (show)
        {
            text ??= line.GetComponent<Text>();
            string say = unread ? UnreadMessage : Message;
            if (text != null && text.Value != say) text.Value = say;
        }
        if (line.ActiveSelf != show) line.SetActive(show);
    }
}
