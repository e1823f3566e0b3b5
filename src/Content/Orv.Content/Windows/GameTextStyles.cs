/*
 * Turns each string constant of TextStyleConstants into a pair of opening and closing rich-text
 * tags and adds it to a style sheet. Register walks Names, lets Parse read the number and face out
 * of each name, and takes size and colour from Looks.
 */
using Orv.Engine.Ui.Text;
using Orv.Ui.Runtime;

namespace Orv.Content.Windows;

/// <summary>The named text styles of the game's style sheet ("Style 1 NotoSans" to "Style 17 Oswald").</summary>
public static class GameTextStyles
{
    // Size and colour of each style number; the Oswald variants are the bold display face.
    private static readonly (int Number, float Size, string Color)[] Looks =
    [
        (1, 28, "#F4F1EA"), (2, 28, "#A9B0C2"), (3, 32, "#FFFFFF"), (4, 28, "#D24014"), (5, 24, "#F4F1EA"),
        (6, 36, "#F2B13C"), (7, 22, "#A9B0C2"), (8, 44, "#FFFFFF"), (9, 52, "#F2B13C"), (10, 30, "#57B300"),
        (11, 30, "#D24014"), (12, 26, "#F4F1EA"), (13, 34, "#FFFFFF"), (14, 20, "#F4F1EA"), (15, 40, "#F4F1EA"),
        (16, 30, "#1B1F2A"), (17, 60, "#FFFFFF"),
    ];

    public static void Register(TextStyleSheet sheet)
    {
        foreach (var name in Names())
        {
            var (number, oswald) = Parse(name);
            // First throws when no row has the number, so a new style constant also needs a row in
            // Looks.
            var look = Looks.First(l => l.Number == number);
            var size = look.Size.ToString(System.Globalization.CultureInfo.InvariantCulture);
            var opening = "<size=" + size + "><color=" + look.Color + ">" + (oswald ? "<b>" : string.Empty);
            var closing = (oswald ? "</b>" : string.Empty) + "</color></size>";
            sheet.Add(name, opening, closing);
        }
    }

    /// <summary>
    /// Reflection picks the public const string fields, so each of them must be a style name.
    /// </summary>
    public static IEnumerable<string> Names() =>
        typeof(TextStyleConstants).GetFields()
            .Where(f => f.IsLiteral && f.FieldType == typeof(string))
            .Select(f => (string)f.GetRawConstantValue()!);

    private static (int Number, bool Oswald) Parse(string name)
    {
        // "Style 17 Oswald" gives 17 and true; a name with fewer than three words throws.
        var parts = name.Split(' ');
        return (int.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture), parts[2] == "Oswald");
    }
}
