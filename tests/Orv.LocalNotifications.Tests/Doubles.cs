/*
 * Supplies hand-made implementations of interfaces for the notification tests. Stub<T>.With
 * creates a proxy and then sets its answers, which Invoke looks up by member name on each call.
 * FixedSource feeds notifications in, and RecordingService keeps the resulting calls as strings in
 * call order.
 */
using System.Reflection;
using Orv.LocalNotifications.Abstractions;

namespace Orv.LocalNotifications.Tests;

/// <summary>A stand-in for a wide interface: the members a test names answer, every other one gives its type's default.</summary>
public class Stub<T> : DispatchProxy where T : class
{
    private Dictionary<string, Func<object?>> _answers = new();

    public static T With(params (string Member, Func<object?> Answer)[] answers)
    {
        // Create runs the parameterless constructor, so the answers can only be set afterwards.
        // ToDictionary throws if a member is named twice.
        var proxy = Create<T, Stub<T>>();
        ((Stub<T>)(object)proxy)._answers = answers.ToDictionary(a => a.Member, a => a.Answer);
        return proxy;
    }

    protected override object? Invoke(MethodInfo? targetMethod, object?[]? args)
    {
        // A getter is looked up without its prefix, so "Order" answers get_Order. Overloads share
        // one answer, and arguments are ignored.
        var name = targetMethod!.Name.StartsWith("get_", StringComparison.Ordinal) ? targetMethod.Name[4..] : targetMethod.Name;
        if (_answers.TryGetValue(name, out var answer)) return answer();
        var type = targetMethod.ReturnType;
        // void counts as a value type but cannot be instantiated, so it gives null, as does a
        // reference type, Task included.
        return type.IsValueType && type != typeof(void) ? Activator.CreateInstance(type) : null;
    }
}

/// <summary>A source of fixed notifications.</summary>
internal sealed class FixedSource(PriorityType priority, params NotificationWithTime[] notifications) : ILocalNotificationSource
{
    public PriorityType Priority => priority;

    public IEnumerable<NotificationWithTime> GetNotifications() => notifications;
}

/// <summary>Records what the planner hands to the device.</summary>
internal sealed class RecordingService : INotificationService
{
    public List<string> Calls { get; } = new();

    public Task RequestPermission() => Task.CompletedTask;

    public void CancelAllNotifications() => Calls.Add("cancel");

    public void ScheduleNotification(string title, string text, DateTime dateTime, string smallIcon, string largeIcon, string intent) =>
        Calls.Add(text + " " + dateTime.ToString("yyyy-MM-dd HH:mm", System.Globalization.CultureInfo.InvariantCulture));
}
