namespace Serplex.Engine.Platform;

/// <summary>The system clipboard (text only).</summary>
public interface IClipboard
{
    void SetText(string text);
}

/// <summary>Keeps the last text: headless runs and tests.</summary>
public sealed class MemoryClipboard : IClipboard
{
    public string Text { get; private set; } = "";
    public void SetText(string text) => Text = text ?? "";
}
