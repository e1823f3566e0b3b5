/*
 * Decides which configured client windows are live on this device and remembers that decision
 * between sessions. PreInitialize registers the callback that fills the table, so it has to run
 * before Initialize, which walks the records and either drops, parks or starts each one. Parked
 * records wait for the requirement dispatcher, whose callback moves them on through
 * TryStartClientWindow. That method compares a stored text, an end time or the skip marker, with
 * the current time. After that the frame signal expires started windows, and CleanUp drops the
 * table, the listeners and the subscriptions.
 */
using System.Globalization;
using System.Text.Json;
using observe.signal;
using Orv.Engine;
using Orv.Cost.Abstractions;
using Orv.ExchangeService.Abstractions;
using Orv.Inventory.Abstractions;
using Orv.RequirementFactoty.Abstraction;
using Orv.RequirementSystem.Abstractions;
using Orv.Reward.Abstractions;
using Orv.Reward.Model;
using Orv.Ui.Runtime.Popups;
using Orv.ClientWindows.Abstraction;

namespace Orv.ClientWindows.Runtime;

/// <summary>Keeps the last "clientWindows" table that arrived.</summary>
public sealed class ClientWindowsDataProvider
{
    /// <summary>
    /// Null until rows arrive and again after Clear; Initialize treats null as nothing to set up.
    /// </summary>
    public IReadOnlyDictionary<int, ClientWindowData>? Data { get; private set; }

    /// <summary>
    /// Each delivery replaces the whole table, so records from an earlier one are not merged in.
    /// </summary>
    public void Register(IDataCache dataCache) => dataCache.Register(ClientWindowTables.ClientWindows, rows => Data = rows);

    public void Clear() => Data = null;
}

/// <summary>
/// Decides which configured client windows are live for this device, stores their end times on the device,
/// expires them, and offers the turf-map ones to the popup queue.
/// </summary>
public sealed class ClientWindowsModel : ModelBase, IService, IClientWindowsModel
{
    /// <summary>
    /// Id 7 gives the key "client_wnd_time_7"; its value is an end time or SKIP_STR.
    /// </summary>
    public const string SAVED_TIME_KEY = "client_wnd_time_{0}";
    public const string SKIP_STR = "skip";

    private readonly ClientWindowsDataProvider _dataProvider = new();
    private readonly Dictionary<int, StartedClientWindowData> _startedWindows = new();
    /// <summary>
    /// Keyed by the id the dispatcher gave for the listener, so the same key later removes that
    /// listener.
    /// </summary>
    private readonly Dictionary<Guid, ClientWindowData> _pendingWindows = new();
    private readonly IDataCache _dataCache;
    private readonly ITimeSystem _timeSystem;
    private readonly IRequirementDispatcher _requirementDispatcher;
    private readonly IRequirementsFactory _requirementsFactory;
    private readonly IPopupActionsService _popupActionsService;
    private readonly IExchangeService _exchangeService;
    private readonly IKeyValueStore _store;
    private readonly ClientWindowsPopupSource _clientWindowsPopupSource;
    private readonly ISignal<float> _tick;

    public event Action<StartedClientWindowData>? OnStarted;
    public event Action<int>? OnRemoved;

    /// <summary>
    /// A copy, so a caller can keep iterating while windows expire or are removed.
    /// </summary>
    public IReadOnlyList<StartedClientWindowData> AllStartedWindows => _startedWindows.Values.ToList();

    public ClientWindowsDataProvider DataProvider => _dataProvider;

    public IReadOnlyCollection<ClientWindowData> PendingWindows => _pendingWindows.Values;

    public ClientWindowsPopupSource PopupSource => _clientWindowsPopupSource;

    /// <summary>Takes the services the model works with; the windows tick on the world's frame signal.</summary>
    public ClientWindowsModel(IDataCache dataCache, ITimeSystem timeSystem, IRequirementDispatcher requirementDispatcher,
        IPopupActionsService popupActionsService, IExchangeService exchangeService, IRequirementsFactory requirementsFactory,
        IKeyValueStore store, ClientWindowsPopupSource popupSource, Orv.TutorialSystem.Abstractions.ITutorialSystem tutorial,
        Orv.TimeSystem.Runtime.WorldFrameStep frame)
    {
        _tick = frame.Signal;
        _dataCache = dataCache;
        _timeSystem = timeSystem;
        _requirementDispatcher = requirementDispatcher;
        _requirementsFactory = requirementsFactory;
        _popupActionsService = popupActionsService;
        _exchangeService = exchangeService;
        _store = store;
        _clientWindowsPopupSource = popupSource;
        // The source reads the started windows through this model, so it is given the reference
        // before it is registered in Initialize.
        _clientWindowsPopupSource.Attach(this, tutorial);
    }

    public override void PreInitialize()
    {
        base.PreInitialize();
        _dataProvider.Register(_dataCache);
    }

    public override void Initialize()
    {
        base.Initialize();
        // Without a table neither the popup source nor the frame handler is registered.
        var table = _dataProvider.Data;
        if (table == null)
            return;

        foreach (var record in table.Values)
        {
            if (!CheckSurveyData(record))
                continue;
            if (record.Requirements is { Count: > 0 })
            {
                var requirements = _requirementsFactory.Create(record.Requirements);
                if (!requirements.Check())
                {
                    // The callback carries no id, so all pending records share it and it checks
                    // each of them again.
                    var id = _requirementDispatcher.AddListener(requirements, TryStartClientWindowOnReq, Priority.Medium);
                    _pendingWindows[id] = record;
                    continue;
                }
            }
            // OnStarted is not raised for windows started here; they are found through
            // AllStartedWindows.
            TryStartClientWindow(record, out _);
        }

        _popupActionsService.RegisterSource(_clientWindowsPopupSource);
        // Removing first keeps a repeated Initialize from leaving the handler subscribed twice.
        _tick.remove(CheckTickingWindows);
        _tick.add(CheckTickingWindows);
    }

    public override void CleanUp()
    {
        base.CleanUp();
        _dataProvider.Clear();
        // The keys hold the listener ids, so the listeners must go before the dictionary is
        // cleared.
        foreach (var id in _pendingWindows.Keys)
            _requirementDispatcher.RemoveListener(id);
        _pendingWindows.Clear();
        _popupActionsService.UnregisterSource(_clientWindowsPopupSource);
        _tick.remove(CheckTickingWindows);
    }

    /// <summary>The survey's exchange offer must exist and be applicable.</summary>
    private bool CheckSurveyData(ClientWindowData record)
    {
        // A record with no readable survey fails here, and Initialize then neither parks nor
        // starts it.
        var survey = ReadSurvey(record);
        if (survey == null)
            return false;
        return _exchangeService.Get(survey.LinkedExchange) is { } offer && offer.CanApply();
    }

    public static SurveyWindowData? ReadSurvey(ClientWindowData record) => ClientWindowTables.ReadSurvey(record);

    public static string SavedTimeKey(int id) => string.Format(CultureInfo.InvariantCulture, SAVED_TIME_KEY, id);

    /// <summary>
    /// Returns true when the window is in the started set, whether it was there before or has just
    /// been added. Example with a two-hour duration: a first start at 10:00 stores 12:00; a restart
    /// at 11:00 reads 12:00 back and resumes with one hour left; a restart at 12:00 or later stores
    /// the skip marker and returns false.
    /// </summary>
    public bool TryStartClientWindow(ClientWindowData record, out StartedClientWindowData? started)
    {
        if (_startedWindows.TryGetValue(record.Id, out started))
            return true;

        var key = SavedTimeKey(record.Id);
        started = new StartedClientWindowData(record, null);
        var store = _store;
        var now = _timeSystem.CurrentDateTime;

        if (store.HasKey(key))
        {
            var value = store.GetString(key, string.Empty);
            if (value == SKIP_STR)
            {
                started = null;
                return false;
            }
            // Without a duration a stored value other than the marker is not parsed, and the
            // window starts with no end.
            if (record.Duration != null)
            {
                // The stored text has no offset, so it is taken as UTC and kept in UTC instead of
                // being converted to local time.
                if (!DateTime.TryParse(value, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal, out var end))
                {
                    started = null;
                    return false;
                }
                // An end equal to the current time already counts as expired, as in
                // CheckTickingWindows.
                if (end <= now)
                {
                    store.SetString(key, SKIP_STR);
                    store.Save();
                    started = null;
                    return false;
                }
                started = started with { EndDate = end };
            }
            _startedWindows[record.Id] = started;
            return true;
        }

        if (record.Duration is { } duration)
        {
            // The end is fixed and saved at the first start, so restarting the game does not
            // extend it.
            var end = now + duration;
            started = started with { EndDate = end };
            _startedWindows[record.Id] = started;
            store.SetString(key, end.ToString(CultureInfo.InvariantCulture));
            store.Save();
            return true;
        }

        // Nothing is stored for a window without a duration, so it starts again each session until
        // RemoveClientWindow writes the marker.
        _startedWindows[record.Id] = started;
        return true;
    }

    private void TryStartClientWindowOnReq()
    {
        // Iterates over a copy because the loop removes entries.
        foreach (var (id, record) in _pendingWindows.ToArray())
        {
            if (!_requirementsFactory.Create(record.Requirements).Check())
                continue;
            // The entry and its listener go before OnStarted is raised, so a handler no longer
            // finds the record among the pending ones.
            _pendingWindows.Remove(id);
            _requirementDispatcher.RemoveListener(id);
            if (TryStartClientWindow(record, out var started) && started != null)
                OnStarted?.Invoke(started);
        }
    }

    /// <summary>Removes the started windows whose end time has passed.</summary>
    public void CheckTickingWindows(float _)
    {
        if (_startedWindows.Count == 0)
            return;
        var now = _timeSystem.CurrentDateTime;
        foreach (var (id, started) in _startedWindows.ToArray())
        {
            // A window without an end time is never expired here.
            if (started.EndDate is { } end && end <= now)
            {
                // No marker is written; the stored end time makes the next TryStartClientWindow
                // refuse the window and write it then.
                _startedWindows.Remove(id);
                OnRemoved?.Invoke(id);
            }
        }
    }

    /// <summary>
    /// Ends a window for good on this device: the marker is saved before OnRemoved is raised. An id
    /// that is not started changes nothing, in the store or otherwise.
    /// </summary>
    public void RemoveClientWindow(int id)
    {
        if (!_startedWindows.Remove(id))
            return;
        _store.SetString(SavedTimeKey(id), SKIP_STR);
        _store.Save();
        OnRemoved?.Invoke(id);
    }
}
