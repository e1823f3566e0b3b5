using System.Text.RegularExpressions;

namespace Orv.Ui.Runtime;

/// <summary>Named styles of the rich-text style sheet that code selects by name.</summary>
public static class TextStyleConstants
{
    public const string STYLE_1_NOTOSANS = "Style 1 NotoSans";
    public const string STYLE_1_OSWALD = "Style 1 Oswald";
    public const string STYLE_2_NOTOSANS = "Style 2 NotoSans";
    public const string STYLE_2_OSWALD = "Style 2 Oswald";
    public const string STYLE_3_NOTOSANS = "Style 3 NotoSans";
    public const string STYLE_3_OSWALD = "Style 3 Oswald";
    public const string STYLE_4_NOTOSANS = "Style 4 NotoSans";
    public const string STYLE_4_OSWALD = "Style 4 Oswald";
    public const string STYLE_5_NOTOSANS = "Style 5 NotoSans";
    public const string STYLE_5_OSWALD = "Style 5 Oswald";
    public const string STYLE_6_NOTOSANS = "Style 6 NotoSans";
    public const string STYLE_6_OSWALD = "Style 6 Oswald";
    public const string STYLE_7_NOTOSANS = "Style 7 NotoSans";
    public const string STYLE_7_OSWALD = "Style 7 Oswald";
    public const string STYLE_8_OSWALD = "Style 8 Oswald";
    public const string STYLE_9_OSWALD = "Style 9 Oswald";
    public const string STYLE_10_OSWALD = "Style 10 Oswald";
    public const string STYLE_11_OSWALD = "Style 11 Oswald";
    public const string STYLE_12_NOTOSANS = "Style 12 NotoSans";
    public const string STYLE_12_OSWALD = "Style 12 Oswald";
    public const string STYLE_13_NOTOSANS = "Style 13 NotoSans";
    public const string STYLE_13_OSWALD = "Style 13 Oswald";
    public const string STYLE_14_NOTOSANS = "Style 14 NotoSans";
    public const string STYLE_14_OSWALD = "Style 14 Oswald";
    public const string STYLE_15_NOTOSANS = "Style 15 NotoSans";
    public const string STYLE_15_OSWALD = "Style 15 Oswald";
    public const string STYLE_16_NOTOSANS = "Style 16 NotoSans";
    public const string STYLE_16_OSWALD = "Style 16 Oswald";
    public const string STYLE_17_OSWALD = "Style 17 Oswald";
}

/// <summary>Text operations on style tags: a text never carries more than one style.</summary>
public static partial class StyledText
{
    [GeneratedRegex("<style=[^>]+>", RegexOptions.CultureInvariant)]
    private static partial Regex StyleOpenTag();

    [GeneratedRegex("<style=([^>]+)>", RegexOptions.CultureInvariant)]
    private static partial Regex StyleOpenTagCapture();

    /// <summary>Strips every style tag from <paramref name="text"/> and wraps the rest in <paramref name="style"/>.</summary>
    public static string Restyle(string style, string? text) => "<style=" + style + ">" + Strip(text) + "</style>";

    /// <summary>The text without any style tag.</summary>
    public static string Strip(string? text) =>
        StyleOpenTag().Replace(text ?? string.Empty, string.Empty)
            .Replace("</style>", string.Empty, StringComparison.Ordinal)
            .Replace("<style=>", string.Empty, StringComparison.Ordinal);

    /// <summary>The name of the first style tag of the text, or null.</summary>
    public static string? StyleOf(string? text)
    {
        var match = StyleOpenTagCapture().Match(text ?? string.Empty);
        return match.Success ? match.Groups[1].Value : null;
    }

    /// <summary>
    /// Replaces the name of every style opening tag with <paramref name="style"/>, or wraps the text in it when it
    /// has no style tag.
    /// </summary>
    public static string ChangeStyle(string style, string? text)
    {
        text ??= string.Empty;
        if (StyleOpenTagCapture().IsMatch(text))
            return StyleOpenTagCapture().Replace(text, "<style=" + style.Replace("$", "$$", StringComparison.Ordinal) + ">");
        return "<style=" + style + ">" + text + "</style>";
    }
}
