using Orv.Engine;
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
/// Configures the crash-reporting client: its project address comes from the build settings (never from the code),
/// and every report is stamped with the player's user id once the player is known. No report is dropped. The user id
/// belongs to the game's world: it is kept in the container of the current world (<see cref="World.Current"/>), so
/// games running side by side stamp their own player's id.
/// </summary>
public static class CrashReportOptionConfiguration
{
    /// <summary>The user id of one world, bound in its container when first set.</summary>
    private sealed class UserOfWorld
    {
        public string? Id;
    }

    /// <summary>Empty until the analytics service sets it after login; never cleared while the world runs. Setting it
    /// where no world is current keeps nothing.</summary>
    public static string? CrashReportUserId
    {
        get => World.Current is { } world && world.Container.TryResolve<UserOfWorld>(out var user) ? user.Id : null;
        set
        {
            if (World.Current is { } world)
            {
                var container = world.Container;
                if (!container.TryResolve<UserOfWorld>(out var user)) container.BindInstance(user = new UserOfWorld());
                user.Id = value;
            }
            Debugger.Log("Crash report user id: " + value);
        }
    }

    private static readonly Func<CrashReport, CrashReport?> StampUserId = report =>
    {
        var userId = CrashReportUserId;
        if (!string.IsNullOrEmpty(userId)) report.UserId = userId;
        return report;
    };

    /// <summary>Called by the crash-reporting client while it starts.</summary>
    public static void Configure(CrashReportOptions options, Uri? dsn)
    {
        ArgumentNullException.ThrowIfNull(options);
        options.Dsn = dsn;
        Debugger.Log(dsn is null ? "Crash reporting configured (reports kept on the device)" : "Crash reporting configured");
        options.BeforeSend = StampUserId;
    }
}

/// <summary>The options of the crash client's upload tool: it runs with its own defaults.</summary>
public static class CrashReportCliConfiguration
{
    public static void Configure(IDictionary<string, string> cliOptions) => _ = cliOptions;
}
