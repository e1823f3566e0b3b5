using Orv.Engine;

namespace Orv.Utils.Runtime;

public interface ISavable<T>
{
    T Value { get; set; }
}

/// <summary>
/// The key-value store that settings built without an explicit store use: the one given to the calling flow of work
/// (the thread and the tasks and continuations it starts) when its world was attached; none elsewhere, so games side by
/// side never write to each other's store.
/// </summary>
public static class SavableStore
{
    private static readonly AsyncLocal<IKeyValueStore?> OfFlow = new();

    public static IKeyValueStore? Default => OfFlow.Value;

    /// <summary>Makes <paramref name="store"/> (or none) the store of the calling flow and of the work it starts.</summary>
    public static void UseInFlow(IKeyValueStore? store) => OfFlow.Value = store;
}
