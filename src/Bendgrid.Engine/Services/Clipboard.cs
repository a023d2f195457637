namespace Bendgrid.Engine;

/// <summary>The system clipboard's text; the host gives the real one, tests keep it in memory.</summary>
public interface IClipboard
{
    void SetText(string text);
    /// <summary>The clipboard's text, empty when it holds none.</summary>
    string GetText();
}

/// <summary>A clipboard in memory, for headless runs.</summary>
public sealed class MemoryClipboard : IClipboard
{
    string held = "";
    public void SetText(string text) => held = text;
    public string GetText() => held;
}
