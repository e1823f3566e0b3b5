using System.Globalization;
using Com.Morvale.Tessel.Strategic.ResourceProduction;
using Orv.Engine;
using Orv.Outpost.Abstractions;
using Orv.SimpleDebugger.Runtime;

namespace Com.Morvale.Tessel.Strategic.Outpost.Buildings;

/// <summary>
/// A debug aid for manual testing, active only where it is placed in a scene: each frame it polls the keyboard
/// and runs building and production commands on key presses (H start, J complete, K finish with currency and
/// L build with currency on the first buildings; E add, R read and T collect producer 1; I log every building).
/// </summary>
public sealed class TestBuilding : Component
{
    private static readonly Key[] Keys = [Key.H, Key.J, Key.K, Key.L, Key.E, Key.R, Key.T, Key.I];

    private StrategicOutpostBuildingsManager? _buildings;
    private StrategicResourceProductionManager? _production;

    public void Inject(IStrategicOutpostBuildingsManager buildings, IStrategicResourceProductionManager production)
    {
        _buildings = buildings as StrategicOutpostBuildingsManager;
        _production = production as StrategicResourceProductionManager;
    }

    protected override void Update()
    {
        foreach (var key in Keys)
            if (World.Input.GetKeyDown(key)) Press(key);
    }

    /// <summary>Runs the command of <paramref name="key"/>; false when the key has none or its module is missing.</summary>
    public bool Press(Key key)
    {
        var buildings = _buildings;
        var production = _production;
        switch (key)
        {
            case Key.H when buildings != null: buildings.Service.StartConstruction(1); return true;
            case Key.J when buildings != null: buildings.Service.CompleteConstruction(1); return true;
            case Key.K when buildings != null: buildings.Service.CompleteConstructionWithResources(2); return true;
            case Key.L when buildings != null: buildings.Service.ConstructBuildingWithResources(2); return true;
            case Key.E when production != null: production.Service.AddResourceProducer(1); return true;
            case Key.R when production != null: production.Service.GetCollectedResourceOfProducer(1); return true;
            case Key.T when production != null: production.Service.CollectResourceFromProducer(1); return true;
            case Key.I when buildings != null:
                foreach (var building in buildings.Model.BuildingContexts.Values)
                    Debugger.Message(string.Format(CultureInfo.InvariantCulture, "Building Label {0} ID {1}, Lvl {2}",
                        building.AssetName, building.BuildingId, building.CurrentLevel));
                return true;
            default: return false;
        }
    }
}
