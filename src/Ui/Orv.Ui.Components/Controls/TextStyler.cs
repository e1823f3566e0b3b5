using Orv.Engine;
using Orv.Engine.Ui;

namespace Orv.Ui.Runtime;

/// <summary>The look of one button colour.</summary>
public sealed class StyleData
{
    public ButtonColor Color { get; set; }
    /// <summary>Path of the button's background sprite among the packaged resources.</summary>
    public string SpritePath { get; set; } = string.Empty;
    /// <summary>Text style of the title and cost texts.</summary>
    public string StyleName { get; set; } = string.Empty;
}

/// <summary>Keeps one style on a rich-text label: a text never carries more than one style tag.</summary>
public sealed class TextStyler : Component
{
    public Label? TextElement { get; set; }
    public string StyleName { get; set; } = string.Empty;

    protected override void Awake() => TextElement ??= GetComponent<Label>();

    public string GetStyledText(string style, string? text)
    {
        var element = TextElement ?? GetComponent<Label>();
        if (element == null)
        {
            UiLog.Of(World).Warning("TextElement is not assigned!");
            return text ?? string.Empty;
        }
        return StyledText.Restyle(style, text ?? element.Text);
    }

    public void SetStyle(string style)
    {
        StyleName = style;
        var element = TextElement ?? GetComponent<Label>();
        if (element == null)
        {
            UiLog.Of(World).Warning("TextElement is not assigned!");
            return;
        }
        element.Text = GetStyledText(style, element.Text);
    }

    public void SetText(string text)
    {
        var element = TextElement ?? GetComponent<Label>();
        if (element == null)
        {
            UiLog.Of(World).Warning("TextElement is not assigned!");
            return;
        }
        element.Text = GetStyledText(StyleName, text);
    }
}
