using Orv.Engine;

namespace Orv.ScenarioNodeGraph.Runtime.Timers;

/// <summary>A named countdown of a graph: it runs out at <see cref="ExpiredTime"/> of graph time. Equal by name alone.</summary>
public readonly struct GraphTimer : IEquatable<GraphTimer>
{
    public GraphTimer(string name, float value, float expiredTime)
    {
        Name = name;
        Value = value;
        ExpiredTime = expiredTime;
    }

    public string Name { get; }

    /// <summary>Its duration, seconds.</summary>
    public float Value { get; }

    /// <summary>The graph time, seconds, at which it runs out.</summary>
    public float ExpiredTime { get; }

    public bool Equals(GraphTimer other) => string.Equals(Name, other.Name, StringComparison.Ordinal);

    public override bool Equals(object? obj) => obj is GraphTimer other && Equals(other);

    public override int GetHashCode() => Name == null ? 0 : StringComparer.Ordinal.GetHashCode(Name);

    public override string ToString() => $"GraphTimer {{ Name = {Name}, Value = {Value}, ExpiredTime = {ExpiredTime} }}";
}

/// <summary>
/// The named timers of one graph, on the graph's own clock (<see cref="TimeSinceStartup"/>, seconds since the graph was
/// prepared): the graph advances it by the scaled frame time, so it stands still while the game is paused.
/// At most one timer per name; an expired timer stays (expired) until it is started again.
/// </summary>
public sealed class ScenarioGraphTimersContainer : IDisposable
{
    private readonly HashSet<GraphTimer> _timers = new();
    private readonly FrameTime? _time;

    public ScenarioGraphTimersContainer(FrameTime? time) => _time = time;

    public float TimeSinceStartup { get; set; }

    /// <summary>Starts (or restarts) the timer of that name from now.</summary>
    public void AddTimer(string name, float value)
    {
        var timer = new GraphTimer(name ?? string.Empty, value, TimeSinceStartup + value);
        _timers.Remove(timer);
        _timers.Add(timer);
    }

    /// <summary>True when the timer exists and has run out; a name never started is not expired.</summary>
    public bool IsTimerExpired(string name) =>
        _timers.TryGetValue(new GraphTimer(name ?? string.Empty, 0f, 0f), out var timer) && TimeSinceStartup >= timer.ExpiredTime;

    public bool TryGetTimer(string name, out GraphTimer timer) => _timers.TryGetValue(new GraphTimer(name ?? string.Empty, 0f, 0f), out timer);

    /// <summary>The timers still running (their expiry is later than now); allocation-free to walk.</summary>
    public ActiveTimers GetActiveTimers() => new(this);

    public void UpdateTime() => TimeSinceStartup += _time?.DeltaTime ?? 0f;

    public void Dispose() => _timers.Clear();

    /// <summary>The running timers of a container, in the set's order.</summary>
    public readonly struct ActiveTimers
    {
        private readonly ScenarioGraphTimersContainer _owner;

        internal ActiveTimers(ScenarioGraphTimersContainer owner) => _owner = owner;

        public Enumerator GetEnumerator() => new(_owner);

        public List<GraphTimer> ToList()
        {
            var list = new List<GraphTimer>();
            foreach (var timer in this) list.Add(timer);
            return list;
        }
    }

    public struct Enumerator
    {
        private HashSet<GraphTimer>.Enumerator _inner;
        private readonly float _now;

        internal Enumerator(ScenarioGraphTimersContainer owner)
        {
            _inner = owner._timers.GetEnumerator();
            _now = owner.TimeSinceStartup;
        }

        public GraphTimer Current => _inner.Current;

        public bool MoveNext()
        {
            while (_inner.MoveNext())
            {
                if (_inner.Current.ExpiredTime > _now) return true;
            }
            return false;
        }
    }
}
