using System.Buffers;
using Orv.Game.Abstractions;
using Orv.ServiceLocator.Runtime;
using Orv.SimpleDebugger.Runtime;

namespace Orv.EventBus.Runtime;

/// <summary>Marker of the events carried by the <see cref="EventBus"/>.</summary>
public interface IEvent
{
}

/// <summary>
/// Typed publish-and-subscribe channel. Delivery is synchronous and walks a snapshot of the
/// handlers of the event's exact type: handlers subscribed during a delivery are first called at the
/// next one, handlers unsubscribed during a delivery are still called in it if they come later.
/// Handlers that take the event are reached by <see cref="Fire"/>, parameterless ones by <see cref="Fire{T}()"/>.
/// </summary>
public class EventBus : ServiceBase, IService
{
    private readonly Dictionary<Type, HandlerList> _subscribers = new();

    public void Subscribe<T>(Action<T> handler) where T : IEvent => GetOrCreate<T>().Typed.Add(handler);

    public void Subscribe<T>(Action handler) where T : IEvent => GetOrCreate<T>().Parameterless.Add(handler);

    public void Unsubscribe<T>(Action<T> handler) where T : IEvent
    {
        if (_subscribers.TryGetValue(typeof(T), out var list)) list.Typed.Remove(handler);
    }

    public void Unsubscribe<T>(Action handler) where T : IEvent
    {
        if (_subscribers.TryGetValue(typeof(T), out var list)) list.Parameterless.Remove(handler);
    }

    public void Fire(IEvent eventToFire)
    {
        ArgumentNullException.ThrowIfNull(eventToFire);
        if (!_subscribers.TryGetValue(eventToFire.GetType(), out var list)) return;
        list.FireTyped(eventToFire);
    }

    public void Fire<T>() where T : IEvent
    {
        if (!_subscribers.TryGetValue(typeof(T), out var list)) return;
        list.FireParameterless();
    }

    public override void StopService()
    {
        base.StopService();
        _subscribers.Clear();
    }

    private HandlerList GetOrCreate<T>() where T : IEvent
    {
        if (!_subscribers.TryGetValue(typeof(T), out var list))
        {
            list = new HandlerList<T>();
            _subscribers.Add(typeof(T), list);
        }
        return list;
    }

    private abstract class HandlerList
    {
        public readonly List<Delegate?> Typed = new();
        public readonly List<Delegate?> Parameterless = new();

        protected abstract void Invoke(Delegate handler, IEvent payload);

        protected abstract string EventName { get; }

        public void FireTyped(IEvent payload) => Walk(Typed, payload);

        public void FireParameterless() => Walk(Parameterless, null);

        private void Walk(List<Delegate?> handlers, IEvent? payload)
        {
            var count = handlers.Count;
            if (count == 0) return;
            var snapshot = ArrayPool<Delegate?>.Shared.Rent(count);
            try
            {
                handlers.CopyTo(snapshot);
                for (var i = 0; i < count; i++)
                {
                    var handler = snapshot[i];
                    if (handler == null)
                    {
                        Debugger.Sink.Write(DebugLogLevel.Warning, string.Format("Some handlers of {0} are null.", EventName), null);
                        continue;
                    }
                    if (payload == null) ((Action)handler)();
                    else Invoke(handler, payload);
                }
            }
            finally
            {
                ArrayPool<Delegate?>.Shared.Return(snapshot, clearArray: true);
            }
        }
    }

    private sealed class HandlerList<T> : HandlerList where T : IEvent
    {
        protected override string EventName => typeof(T).FullName ?? typeof(T).Name;

        protected override void Invoke(Delegate handler, IEvent payload) => ((Action<T>)handler)((T)payload);
    }
}
