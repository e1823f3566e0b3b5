namespace Orv.DevServer.Gateway;

/// <summary>
/// The range of application versions refused at session start. Bounds are compared on as many parts as
/// they name, so a bound "1.7" covers every "1.7.x".
/// </summary>
internal static class VersionRule
{
    public static bool IsForbidden(string clientVersion, DevServerOptions options)
    {
        if (string.IsNullOrWhiteSpace(options.ForbiddenVersionFrom) && string.IsNullOrWhiteSpace(options.ForbiddenVersionTo))
        {
            return false;
        }

        var version = Parse(clientVersion);
        if (version is null)
        {
            return true;
        }

        var from = Parse(options.ForbiddenVersionFrom);
        var to = Parse(options.ForbiddenVersionTo);
        var aboveFrom = from is null || Compare(version, from) >= 0;
        var belowTo = to is null || Compare(version, to) <= 0;
        return aboveFrom && belowTo;
    }

    /// <summary>The leading numeric parts of a version text ("1.7.42-beta" gives 1, 7, 42), or null.</summary>
    internal static int[]? Parse(string? text)
    {
        if (string.IsNullOrWhiteSpace(text))
        {
            return null;
        }

        var parts = new List<int>();
        foreach (var part in text.Trim().Split('.'))
        {
            var digits = 0;
            while (digits < part.Length && char.IsAsciiDigit(part[digits]))
            {
                digits++;
            }

            if (digits == 0 || !int.TryParse(part.AsSpan(0, digits), out var number))
            {
                break;
            }

            parts.Add(number);
            if (digits < part.Length)
            {
                break;
            }
        }

        return parts.Count == 0 ? null : parts.ToArray();
    }

    /// <summary>Compares on the parts the bound names; missing parts of the version count as 0.</summary>
    private static int Compare(int[] version, int[] bound)
    {
        for (var i = 0; i < bound.Length; i++)
        {
            var v = i < version.Length ? version[i] : 0;
            if (v != bound[i])
            {
                return v.CompareTo(bound[i]);
            }
        }

        return 0;
    }
}
