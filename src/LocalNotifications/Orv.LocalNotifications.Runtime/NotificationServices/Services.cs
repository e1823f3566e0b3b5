using System.Globalization;
using Orv.Engine;
using Orv.LocalNotifications.Abstractions;
using Orv.SimpleDebugger.Runtime;
using Tmds.DBus.Protocol;

namespace Orv.LocalNotifications.Runtime.NotificationServices;

/// <summary>Where there is no notification service: every call is only logged.</summary>
public sealed class FakeNotificationService : INotificationService
{
    public Task RequestPermission() => Task.CompletedTask;

    public void CancelAllNotifications() => Debugger.Log("Cancelling all notifications");

    public void ScheduleNotification(string title, string text, DateTime dateTime, string smallIcon, string largeIcon, string intent) =>
        Debugger.Log(string.Format(CultureInfo.InvariantCulture, "Notification '{0}': '{1}' at {2}, icons {3} and {4}, intent '{5}'",
            title, text, dateTime.ToString("dd-MM hh:mm", CultureInfo.InvariantCulture), smallIcon, largeIcon, intent));
}

/// <summary>What the desktop's notification service is asked to do: show one notification now, close one it showed.</summary>
public interface IDesktopNotifications
{
    /// <summary>Shows a notification; the id the service gave it, or null when it could not be shown.</summary>
    Task<uint?> ShowAsync(string appName, string title, string body, string icon);

    Task CloseAsync(uint id);
}

/// <summary>
/// Local notifications on the desktop. The desktop's notification service shows a notification at once and
/// schedules nothing, so the game keeps its planned notifications and sends each when its time comes, while it runs
/// in the background (the host ticks <see cref="Tick"/> every frame, also while the window is minimised). Cancelling
/// drops the planned ones and closes the shown ones. Nothing is scheduled once the game has quit.
/// </summary>
public sealed class DesktopNotificationService : INotificationService, IDisposable
{
    private readonly IDesktopNotifications _desktop;
    private readonly IClock _clock;
    private readonly List<(DateTime At, string Title, string Text, string Icon)> _planned = new();
    private readonly List<uint> _shown = new();
    private readonly object _gate = new();
    private World? _world;

    public DesktopNotificationService(IDesktopNotifications desktop, IClock clock)
    {
        _desktop = desktop ?? throw new ArgumentNullException(nameof(desktop));
        _clock = clock ?? throw new ArgumentNullException(nameof(clock));
        Debugger.Log("Registering notification channel");
    }

    /// <summary>The notifications planned and not sent yet, earliest first.</summary>
    public IReadOnlyList<(DateTime At, string Title, string Text)> Planned => _planned.Select(p => (p.At, p.Title, p.Text)).ToArray();

    /// <summary>Sends each notification whose time has come, on the world's frames.</summary>
    public void AttachTo(World world)
    {
        _world = world;
        world.Updated += Tick;
    }

    public Task RequestPermission()
    {
        // The desktop asks no permission: a notification service that runs shows what it is sent.
        Debugger.Log("Requesting notification permission");
        Debugger.Log("Request status: Allowed");
        return Task.CompletedTask;
    }

    public void CancelAllNotifications()
    {
        Debugger.Log("Clearing all notifications");
        _planned.Clear();
        uint[] shown;
        lock (_gate)
        {
            shown = _shown.ToArray();
            _shown.Clear();
        }
        foreach (var id in shown) _ = Observe(_desktop.CloseAsync(id));
    }

    public void ScheduleNotification(string title, string text, DateTime dateTime, string smallIcon, string largeIcon, string intent)
    {
        Debugger.Log(string.Format(CultureInfo.InvariantCulture, "Schedule notification '{0}': '{1}' at {2:yyyy-MM-dd HH:mm}", title, text, dateTime));
        _planned.Add((dateTime, title, text, largeIcon));
        _planned.Sort((a, b) => a.At.CompareTo(b.At));
    }

    public void Tick()
    {
        var now = _clock.UtcNow.LocalDateTime;
        while (_planned.Count > 0 && _planned[0].At <= now)
        {
            var due = _planned[0];
            _planned.RemoveAt(0);
            _ = Send(due.Title, due.Text, due.Icon);
        }
    }

    private async Task Send(string title, string text, string icon)
    {
        try
        {
            if (await _desktop.ShowAsync(Consts.CHANNEL, title, text, icon) is { } id)
            {
                lock (_gate) _shown.Add(id);
            }
        }
        catch (Exception exception)
        {
            Debugger.LogWarning("The notification could not be shown: " + exception.Message);
        }
    }

    private static async Task Observe(Task task)
    {
        try
        {
            await task;
        }
        catch (Exception exception)
        {
            Debugger.LogWarning("The notification could not be closed: " + exception.Message);
        }
    }

    public void Dispose()
    {
        if (_world != null) _world.Updated -= Tick;
        _world = null;
        (_desktop as IDisposable)?.Dispose();
    }
}

/// <summary>
/// The freedesktop notification service on the session bus ("org.freedesktop.Notifications": <c>Notify</c> and
/// <c>CloseNotification</c>), reached with the D-Bus protocol library. It connects in the background when made; where
/// there is no session bus or no notification service runs on it, each call is only logged.
/// </summary>
public sealed class FreedesktopNotifications : IDesktopNotifications, IDisposable
{
    public const string ServiceName = "org.freedesktop.Notifications";
    public const string ObjectPath = "/org/freedesktop/Notifications";
    public const string InterfaceName = "org.freedesktop.Notifications";

    /// <summary>Milliseconds a notification stays up (-1: as the desktop likes).</summary>
    public const int ExpireTimeout = -1;

    private readonly Task<DBusConnection?> _connection;

    public FreedesktopNotifications(string? sessionBusAddress, TimeSpan timeout) => _connection = ConnectAsync(sessionBusAddress, timeout);

    /// <summary>The session bus of the user's desktop.</summary>
    public static FreedesktopNotifications ForSession() => new(DBusAddress.Session, TimeSpan.FromSeconds(2));

    /// <summary>True once connected to a bus on which a notification service runs; false when there is none.</summary>
    public async Task<bool> IsAvailableAsync() => await _connection != null;

    private static async Task<DBusConnection?> ConnectAsync(string? address, TimeSpan timeout)
    {
        if (string.IsNullOrEmpty(address))
        {
            Debugger.Log("No session bus: notifications are only logged");
            return null;
        }
        var connection = new DBusConnection(address);
        try
        {
            var check = Task.Run(async () =>
            {
                await connection.ConnectAsync();
                return (await connection.ListServicesAsync()).Contains(ServiceName);
            });
            if (await Task.WhenAny(check, Task.Delay(timeout)) == check && await check) return connection;
            Debugger.Log("No desktop notification service runs: notifications are only logged");
        }
        catch (Exception exception)
        {
            Debugger.Log("The session bus cannot be reached (" + exception.Message + "): notifications are only logged");
        }
        connection.Dispose();
        return null;
    }

    public async Task<uint?> ShowAsync(string appName, string title, string body, string icon)
    {
        if (await _connection is not { } connection)
        {
            Debugger.Log("Notification (not shown, no notification service): " + title + ": " + body);
            return null;
        }
        MessageBuffer message;
        using (var writer = connection.GetMessageWriter())
        {
            writer.WriteMethodCallHeader(ServiceName, ObjectPath, InterfaceName, "Notify", "susssasa{sv}i", MessageFlags.None);
            writer.WriteString(appName);
            writer.WriteUInt32(0);
            writer.WriteString(icon);
            writer.WriteString(title);
            writer.WriteString(body);
            writer.WriteArray(Array.Empty<string>());
            writer.WriteDictionary(Array.Empty<KeyValuePair<string, VariantValue>>());
            writer.WriteInt32(ExpireTimeout);
            message = writer.CreateMessage();
        }
        return await connection.CallMethodAsync(message, static (Message reply, object? _) => (uint?)reply.GetBodyReader().ReadUInt32(), null);
    }

    public async Task CloseAsync(uint id)
    {
        if (await _connection is not { } connection) return;
        MessageBuffer message;
        using (var writer = connection.GetMessageWriter())
        {
            writer.WriteMethodCallHeader(ServiceName, ObjectPath, InterfaceName, "CloseNotification", "u", MessageFlags.None);
            writer.WriteUInt32(id);
            message = writer.CreateMessage();
        }
        await connection.CallMethodAsync(message);
    }

    public void Dispose()
    {
        if (_connection.IsCompletedSuccessfully) _connection.Result?.Dispose();
        else _ = _connection.ContinueWith(t => t.Result?.Dispose(), TaskContinuationOptions.OnlyOnRanToCompletion);
    }
}
