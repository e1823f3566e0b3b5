namespace Orv.Engine;

/// <summary>The desktop's clipboard: text the player can paste into other programs.</summary>
public interface IClipboard
{
    /// <summary>Puts <paramref name="text"/> on the clipboard in place of what was there.</summary>
    void SetText(string text);

    /// <summary>The clipboard's text; empty when it holds none.</summary>
    string GetText();
}
