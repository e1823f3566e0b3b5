/*
 * Copies two resident counts into one label whenever their source reports a change. Start takes
 * the source from the injected sources, subscribes, wires the button and draws the first text, so
 * Inject must run before it. The subscription lasts until OnDestroy, even while the panel is
 * disabled.
 */
using System.Globalization;
using Orv.Core.Runtime.UI.TurfMapHUD;
using Orv.Engine;
using Orv.Engine.Ui;
using Orv.ServiceLocator.Runtime;
using Orv.Ui.Runtime.Windows;

namespace Orv.Ui.Runtime;

/// <summary>The HUD's residents counter, "ready/places"; its button opens the residents window.</summary>
public sealed class ResidentHudPanel : Component
{
    private readonly Action _refresh;
    private IWindowManager _windowManager = null!;
    private ITurfResidentsCount? _residents;
    private ITurfHudSources _sources = null!;
    /// <summary>
    /// No real count is expected to be -1, so the first Refresh writes the text even for 0/0.
    /// </summary>
    private int _shownReady = -1;
    private int _shownPlaces = -1;

    public ResidentHudPanel() => _refresh = Refresh;

    public Label? CountTxt { get; set; }
    public Button? BtnWindow { get; set; }

    public void Inject(ITurfHudSources sources, IWindowManager windowManager)
    {
        _sources = sources;
        _windowManager = windowManager;
    }

    protected override void Start()
    {
        if (_residents == null)
        {
            _residents = _sources.Residents;
            Subscribe();
        }
        BtnWindow?.OnClick.RemoveAllListeners();
        BtnWindow?.OnClick.AddListener(() => _ = _windowManager.ShowAsync(WindowKeys.ResidentsWindow));
        Refresh();
    }

    private void Subscribe()
    {
        if (_residents != null) _residents.Changed += _refresh;
    }

    private void Unsubscribe()
    {
        if (_residents != null) _residents.Changed -= _refresh;
    }

    public void Refresh()
    {
        // Leaves before the shown counts are stored, so a label assigned later still gets its text
        // at the next Refresh.
        if (CountTxt == null) return;
        var ready = _residents?.ResidentsReadyToWork ?? 0;
        var places = _residents?.ResidentPlaces ?? 0;
        if (ready == _shownReady && places == _shownPlaces) return;
        _shownReady = ready;
        _shownPlaces = places;
        CountTxt.Text = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", ready, places);
    }

    protected override void OnDestroy() => Unsubscribe();
}
