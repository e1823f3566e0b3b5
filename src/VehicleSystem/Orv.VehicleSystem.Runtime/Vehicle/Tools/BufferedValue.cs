using System.Numerics;

namespace Orv.VehicleSystem.Runtime.Vehicle.Tools;

/// <summary>
/// The average of timed values over a sliding window: a ring of slots (one stays free, so at most slots − 1 values are
/// held and the oldest is overwritten), values older than the window dropped whenever a value is added or the buffer
/// is updated. An empty buffer averages to the default value.
/// </summary>
public class BufferedValue<T>
{
    public readonly record struct TimedValue(T Value, float Time);

    private readonly TimedValue[] _cache;
    private readonly int _cacheSize;
    private float _bufferTime;
    private readonly Func<T, T, T> _addFunc;
    private readonly Func<T, int, T> _divideFunc;
    private T _averageValue = default!;
    private int _firstIndex;
    private int _nextIndex;

    public BufferedValue(Func<T, T, T> add, Func<T, int, T> divide, float bufferTime, int slots = 30)
    {
        ArgumentNullException.ThrowIfNull(add);
        ArgumentNullException.ThrowIfNull(divide);
        if (slots < 2) throw new ArgumentOutOfRangeException(nameof(slots), slots, "A buffer has at least two slots.");
        _addFunc = add;
        _divideFunc = divide;
        _bufferTime = bufferTime;
        _cacheSize = slots;
        _cache = new TimedValue[slots];
    }

    /// <summary>The last computed average.</summary>
    public T Value => _averageValue;

    /// <summary>Values held now.</summary>
    public int Count => (_nextIndex - _firstIndex + _cacheSize) % _cacheSize;

    public void AddValue(T value, float time)
    {
        DropExpired(time);
        _cache[_nextIndex] = new TimedValue(value, time);
        _nextIndex = (_nextIndex + 1) % _cacheSize;
        if (_nextIndex == _firstIndex) _firstIndex = (_firstIndex + 1) % _cacheSize;
        Average();
    }

    public void Update(float time)
    {
        DropExpired(time);
        Average();
    }

    public void SetBufferTime(float bufferTime) => _bufferTime = bufferTime;

    public void Clear()
    {
        _averageValue = default!;
        _firstIndex = _nextIndex = 0;
    }

    private void DropExpired(float time)
    {
        while (_firstIndex != _nextIndex && time > _cache[_firstIndex].Time + _bufferTime) _firstIndex = (_firstIndex + 1) % _cacheSize;
    }

    private void Average()
    {
        var count = Count;
        if (count == 0)
        {
            _averageValue = default!;
            return;
        }
        var sum = default(T)!;
        for (int i = _firstIndex; i != _nextIndex; i = (i + 1) % _cacheSize) sum = _addFunc(sum, _cache[i].Value);
        _averageValue = _divideFunc(sum, count);
    }
}

public sealed class BufferedFloat(float bufferTime) : BufferedValue<float>(static (a, b) => a + b, static (a, n) => a / n, bufferTime);

public sealed class BufferedDouble(float bufferTime) : BufferedValue<double>(static (a, b) => a + b, static (a, n) => a / n, bufferTime);

public sealed class BufferedVector2(float bufferTime) : BufferedValue<Vector2>(static (a, b) => a + b, static (a, n) => a / n, bufferTime);

public sealed class BufferedVector3(float bufferTime) : BufferedValue<Vector3>(static (a, b) => a + b, static (a, n) => a / n, bufferTime);
