namespace Orv.Engine.Window;

/// <summary>
/// Raylib's desktop build talks to X11 and crashes the process when no display can be opened, so the host checks
/// first and fails with a message instead.
/// </summary>
public static class DisplayCheck
{
    /// <summary>Null when a window can probably be opened; otherwise why not.</summary>
    public static string? Problem(bool isLinux, Func<string, string?> getEnvironment, Func<string, bool> socketExists)
    {
        if (!isLinux) return null;
        var display = getEnvironment("DISPLAY");
        if (string.IsNullOrWhiteSpace(display))
            return "No X display: DISPLAY is not set. Run inside a desktop session, or under a virtual one: xvfb-run -a dotnet run --project src/App";
        // A local display ":N" or ":N.S" has its socket in /tmp/.X11-unix; remote displays cannot be checked here.
        if (display.StartsWith(':'))
        {
            var number = display[1..];
            var dot = number.IndexOf('.');
            if (dot >= 0) number = number[..dot];
            if (number.Length > 0 && number.All(char.IsAsciiDigit) && !socketExists("/tmp/.X11-unix/X" + number))
                return $"No X display: nothing listens on DISPLAY={display} (/tmp/.X11-unix/X{number} is missing).";
        }
        return null;
    }

    public static string? Problem() =>
        Problem(OperatingSystem.IsLinux(), Environment.GetEnvironmentVariable, p => File.Exists(p) || Directory.Exists(p));
}
