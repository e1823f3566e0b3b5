namespace Orv.Engine;

/// <summary>
/// Where the live scene object of one contract is found: one slot per world, bound in its container by the game's
/// installer. The object fills the slot when it starts and empties it when it goes; consumers inject the slot and read
/// <see cref="Instance"/>, empty while no such object lives (a scene that has not loaded, or was left).
/// </summary>
public sealed class SceneSlot<T> where T : class
{
    public T? Instance { get; private set; }

    /// <summary>Raised after <see cref="Instance"/> changed.</summary>
    public event Action? Changed;

    public void Set(T instance)
    {
        Instance = instance ?? throw new ArgumentNullException(nameof(instance));
        Changed?.Invoke();
    }

    /// <summary>Empties the slot when it holds <paramref name="instance"/>.</summary>
    public void Clear(T instance)
    {
        if (!ReferenceEquals(Instance, instance)) return;
        Instance = null;
        Changed?.Invoke();
    }
}
