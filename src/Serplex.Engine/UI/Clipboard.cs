namespace Serplex.Engine;

/// <summary>The system clipboard as text fields use it (copy, cut, paste).</summary>
public interface IClipboard
{
    /// <summary>The clipboard's text, or "" when it holds none.</summary>
    string GetText();
    void SetText(string text);
}

/// <summary>A clipboard that lives in memory: the default for headless runs and tests.</summary>
public sealed class MemoryClipboard : IClipboard
{
    private string text = "";
    public string GetText() => text;
    public void SetText(string text) => this.text = text ?? "";
}

public sealed partial class AppState
{
    /// <summary>Where text fields copy to and paste from; a host sets the system's own.</summary>
    public IClipboard Clipboard { get; set; } = new MemoryClipboard();
}
