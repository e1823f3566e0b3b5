using Orv.Engine;
using Orv.SimpleDebugger.Runtime;
using Orv.Utils.Runtime;

namespace Orv.Core.Runtime.RegionSystem;

/// <summary>One stage of the city: a scene object with everything that belongs to that stage.</summary>
public sealed class Region : Component
{
    public void Enable() => SceneObject.SetActive(true);

    public void Disable() => SceneObject.SetActive(false);
}

/// <summary>
/// Shows one stage of the city at a time: the stage of the index stored on the device under "CurrentRegion" (the last
/// stage once the index passes the end). Unlocking the next stage moves the stored index on; unlocking a stage by its
/// index shows that one. The index is never sent to the server.
/// </summary>
public sealed class Regions : Component
{
    public const string CurrentRegionKey = "CurrentRegion";

    private SavableInt? _currentRegionIndex;

    /// <summary>The stages, in unlock order.</summary>
    public List<Region> RegionList { get; } = new();

    public int CurrentRegionIndex => Index.Value;

    private SavableInt Index => _currentRegionIndex ??= new SavableInt(World.KeyValueStore, CurrentRegionKey, 0);

    protected override void Awake() => _ = Index;

    protected override void OnEnable()
    {
        DisableAll();
        EnableAt(Index.Value);
    }

    public void UnlockNextRegion()
    {
        Debugger.Log("UnlockNextRegion");
        DisableAll();
        Index.Value += 1;
        EnableAt(Index.Value);
    }

    /// <summary>Shows the stage at <paramref name="id"/> (the last one past the end) and stores it as the current one.</summary>
    public void UnlockRegion(int id)
    {
        Debugger.Log("UnlockRegion " + id);
        DisableAll();
        Index.Value = Math.Max(0, id);
        EnableAt(Index.Value);
    }

    private void DisableAll()
    {
        foreach (var region in RegionList) region.Disable();
    }

    private void EnableAt(int index)
    {
        if (RegionList.Count == 0) return;
        RegionList[Math.Clamp(index, 0, RegionList.Count - 1)].Enable();
    }
}
