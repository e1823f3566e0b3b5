using System.Globalization;
using Orv.Engine;
using Orv.Engine.Ui;
using Orv.Outpost.Abstractions;

namespace Orv.Ui.Runtime;

/// <summary>The HUD's builders counter, "free/all": the builders not busy with an upgrade out of all the player has.</summary>
public sealed class BuildersHudPanel : Component
{
    private IStrategicOutpostBuildingsManager _buildings = null!;
    private int _shownFree = -1;
    private int _shownAll = -1;

    public Label? CountTxt { get; set; }

    public void Inject(IStrategicOutpostBuildingsManager buildings) => _buildings = buildings;

    protected override void Start() => Refresh();

    // Upgrades start and end on timers: the count is looked at every frame and written only when it changes.
    protected override void Update() => Refresh();

    public void Refresh()
    {
        if (CountTxt == null || _buildings.Model is not IStrategicOutpostBuildQueues queues) return;
        var all = Math.Max(0, queues.BuildersQueuesLimit());
        var free = Math.Clamp(all - queues.BuildingsInQueue.Count, 0, all);
        if (free == _shownFree && all == _shownAll) return;
        _shownFree = free;
        _shownAll = all;
        CountTxt.Text = string.Format(CultureInfo.InvariantCulture, "<b>{0}/{1}</b>", free, all);
    }
}
