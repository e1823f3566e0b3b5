/*
 * Runs the desktop notification service against a fake desktop and a clock moved by hand, so due
 * times are reached without waiting. Desktop records what is shown and closed, and the first test
 * compares those lists after each step. The second test builds FreedesktopNotifications with null
 * as its first argument and expects false and null rather than an exception.
 */
using Orv.Engine;
using Orv.LocalNotifications.Runtime.NotificationServices;

namespace Orv.LocalNotifications.Tests;

public sealed class DesktopNotificationTests
{
    private sealed class Desktop : IDesktopNotifications
    {
        public List<string> Shown { get; } = new();
        public List<uint> Closed { get; } = new();

        public Task<uint?> ShowAsync(string appName, string title, string body, string icon)
        {
            Shown.Add(appName + ": " + title + ": " + body);
            // The id is the count after adding, so the first notification shown gets 1, the id
            // expected in Closed later.
            return Task.FromResult<uint?>((uint)Shown.Count);
        }

        public Task CloseAsync(uint id)
        {
            Closed.Add(id);
            return Task.CompletedTask;
        }
    }

    [Fact]
    public void The_desktop_shows_each_notification_when_its_time_comes_and_cancelling_takes_them_all_back()
    {
        using var host = new HeadlessHost();
        var desktop = new Desktop();
        using var service = new DesktopNotificationService(desktop, host.Clock);
        service.AttachTo(host.World);
        var now = host.Clock.UtcNow.LocalDateTime;
        service.ScheduleNotification("Street Turf", "second", now.AddMinutes(2), "s", "l", "i");
        service.ScheduleNotification("Street Turf", "first", now.AddMinutes(1), "s", "l", "i");
        // The clock stands 59 s in after this step and 61 s after the next, so only the notice due
        // at 60 s appears, although it was scheduled second.
        host.Advance(TimeSpan.FromSeconds(59));
        Assert.Empty(desktop.Shown);
        host.Advance(TimeSpan.FromSeconds(2));
        Assert.Equal(["Zero Oath: Street Turf: first"], desktop.Shown);
        service.CancelAllNotifications();
        // Runs past the 2-minute mark of the cancelled notice, which must stay unshown.
        host.Advance(TimeSpan.FromMinutes(5));
        Assert.Single(desktop.Shown);
        Assert.Equal([1u], desktop.Closed);
    }

    [Fact]
    public async Task Without_a_session_bus_nothing_is_shown_and_nothing_fails()
    {
        using var notifications = new FreedesktopNotifications(null, TimeSpan.FromSeconds(1));
        Assert.False(await notifications.IsAvailableAsync());
        Assert.Null(await notifications.ShowAsync("Zero Oath", "t", "b", "i"));
    }
}
