namespace Orv.Engine;

/// <summary>A clipboard of this process alone (headless runs and tests): it keeps the last text put on it.</summary>
public sealed class MemoryClipboard : IClipboard
{
    private string _text = "";

    public void SetText(string text) => _text = text ?? throw new ArgumentNullException(nameof(text));

    public string GetText() => _text;
}
