using Orv.Engine;

namespace Orv.Utils.Runtime;

public interface ISavable<T>
{
    T Value { get; set; }
}

/// <summary>The key-value store that settings built without an explicit store use (set once at start-up).</summary>
public static class SavableStore
{
    public static IKeyValueStore? Default { get; set; }
}
