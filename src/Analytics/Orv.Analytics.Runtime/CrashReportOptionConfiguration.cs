using Orv.SimpleDebugger.Runtime;

namespace Orv.Analytics.Runtime;

/// <summary>The options a crash-reporting client is started with.</summary>
public sealed class CrashReportOptions
{
    /// <summary>The project address reports go to; null keeps reports on the device.</summary>
    public Uri? Dsn { get; set; }

    /// <summary>Called with every report before it is sent or stored; returns the report to keep.</summary>
    public Func<CrashReport, CrashReport?>? BeforeSend { get; set; }
}

/// <summary>One crash report.</summary>
public sealed class CrashReport
{
    public required string Message { get; init; }

    public string? StackTrace { get; init; }

    public DateTimeOffset Time { get; init; }

    /// <summary>The player's user id, once known.</summary>
    public string? UserId { get; set; }
}

/// <summary>
/// The player whose game a crash-reporting client reports for: empty until the analytics service sets it after
/// login, never cleared while the game runs. Each game has its own (its crash reporter's), so games running side by
/// side stamp their own player's id.
/// </summary>
public sealed class CrashReportUser
{
    private string? _id;

    public string? Id
    {
        get => _id;
        set
        {
            _id = value;
            Debugger.Log("Crash report user id: " + value);
        }
    }
}

/// <summary>
/// Configures the crash-reporting client: its project address comes from the build settings (never from the code),
/// and every report is stamped with the player's user id once the player is known. No report is dropped.
/// </summary>
public static class CrashReportOptionConfiguration
{
    /// <summary>Called by the crash-reporting client while it starts, with the player its reports are stamped with.</summary>
    public static void Configure(CrashReportOptions options, Uri? dsn, CrashReportUser user)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(user);
        options.Dsn = dsn;
        Debugger.Log(dsn is null ? "Crash reporting configured (reports kept on the device)" : "Crash reporting configured");
        options.BeforeSend = report =>
        {
            if (!string.IsNullOrEmpty(user.Id)) report.UserId = user.Id;
            return report;
        };
    }
}

/// <summary>The options of the crash client's upload tool: it runs with its own defaults.</summary>
public static class CrashReportCliConfiguration
{
    public static void Configure(IDictionary<string, string> cliOptions) => _ = cliOptions;
}
