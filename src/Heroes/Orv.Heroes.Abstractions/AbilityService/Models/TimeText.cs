using System.Globalization;
using System.Text.Json;

namespace Orv.AbilityService.Abstractions.Models;

/// <summary>
/// Durations of the skill tables: "[-][d.]hh:mm[:ss[.fffffff]]", or a bare integer of whole days
/// ("00:00:01.5" is one and a half seconds, "1" is one day).
/// </summary>
public static class TimeText
{
    /// <summary>Reads a required duration; a missing or malformed text fails the row.</summary>
    public static TimeSpan Required(string? text, string member)
    {
        if (text is null) throw new JsonException($"{member} is required");
        return Parse(text, member);
    }

    /// <summary>Reads an optional duration; a missing or empty text is zero.</summary>
    public static TimeSpan Optional(string? text, string member) =>
        string.IsNullOrEmpty(text) ? TimeSpan.Zero : Parse(text, member);

    private static TimeSpan Parse(string text, string member)
    {
        try
        {
            return TimeSpan.Parse(text, CultureInfo.InvariantCulture);
        }
        catch (Exception e) when (e is FormatException or OverflowException)
        {
            throw new JsonException($"{member} '{text}' is not a duration");
        }
    }
}
