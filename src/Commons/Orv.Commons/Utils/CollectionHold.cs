using System.Runtime;

namespace Orv.Commons.Utils;

/// <summary>
/// Keeps the garbage collector from running while a load builds data that outlives it, as long as the load allocates
/// no more than it announced. A load of many tables read on all cores keeps most of what it allocates; a collection in
/// the middle of it runs on one thread and copies everything read so far into the next generation, and again at the
/// next, which costs more than the reading itself. Held, the collector takes the whole load at its next collection, when
/// the load is over.
/// <para>Only a hint: nothing is held when another hold is in place (there is one for the whole process), when the
/// announced size is too small to matter or more than the collector grants, or when the runtime refuses. A load that
/// allocates more than announced is collected as usual from then on.</para>
/// </summary>
public readonly struct CollectionHold : IDisposable
{
    /// <summary>Below this the collector's own budget for new objects takes the load without a collection anyway;
    /// holding would only cost the collection that starts a hold.</summary>
    public const long SmallestHeld = 8L << 20;

    /// <summary>The most a hold asks for: the collector has to set aside as much before the load starts.</summary>
    public const long LargestHeld = 256L << 20;

    private readonly bool _held;

    private CollectionHold(bool held) => _held = held;

    /// <summary>True when this hold is the one in place.</summary>
    public bool IsHeld => _held;

    /// <summary>Holds the collector off for the next <paramref name="bytes"/> allocated in the process (capped at
    /// <see cref="LargestHeld"/>); nothing is held below <see cref="SmallestHeld"/>.</summary>
    public static CollectionHold Begin(long bytes)
    {
        if (bytes < SmallestHeld || GCSettings.LatencyMode == GCLatencyMode.NoGCRegion) return default;
        try
        {
            // Without a full blocking collection: the objects alive now are taken as they are, and the hold starts
            // at once (a full collection of a large heap would cost more than the hold saves).
            return new CollectionHold(GC.TryStartNoGCRegion(Math.Min(bytes, LargestHeld), disallowFullBlockingGC: true));
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentOutOfRangeException)
        {
            // Another thread started a hold in the meantime, or the collector cannot grant the size.
            return default;
        }
    }

    /// <summary>Lets the collector run again. A hold that ended on its own (the load allocated more than
    /// announced) has nothing left to end.</summary>
    public void Dispose()
    {
        if (!_held || GCSettings.LatencyMode != GCLatencyMode.NoGCRegion) return;
        try
        {
            GC.EndNoGCRegion();
        }
        catch (InvalidOperationException)
        {
            // The hold ended with a collection between the check and the call.
        }
    }
}
