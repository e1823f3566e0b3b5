using System.Globalization;
using System.Numerics;
using Com.Morvale.Tessel.Strategic.Residents;
using observe.signal;
using Orv.DayNight.Abstraction;
using Orv.Engine;
using Orv.Engine.Physics;
using Orv.LocalMapSystem.Abstractions;
using Orv.Outpost.Abstractions;
using Orv.SimpleDebugger.Runtime;

namespace Orv.Core.Runtime.Civil;

/// <summary>
/// The turf map's residents: one character per resident the player owns, each with the sleep point of its home
/// building and the work point of the building it works for. It forwards every phase of the day to the characters,
/// spawns residents as they join, lets a newcomer go about its day once it is ready to work, and moves characters
/// between work points as the production's residents change (a work point is reserved for the resident working
/// there; a second resident of the same building is refused it). The characters ask it for leisure points and occupy
/// points themselves while they stand there.
/// <para>When the scene starts it fills the world's slots of the map's residents and of the waiting area (emptied when
/// it goes) and spawns the model's residents in the model's order at random places of the spawn box, from where a newcomer
/// walks to his waiting point and waits there to be welcomed in. It takes the resident points from the map's roster, also those that join later.</para>
/// </summary>
public sealed class ResidentManager : Component, IResidentPointsSource, IMapResidents,
    Orv.GameUi.Abstractions.TurfWindows.IResidentsWaitingArea
{
    public const string LogPrefix = "[ResidentManager] ";
    public const string ResidentRewardType = "resident";
    /// <summary>Home buildings of the starting residents when no building level grants them.</summary>
    public const int ALEXA_HOME_BUILDING = 2;
    public const int DANIEL_HOME_BUILDING = 16;

    /// <summary>A template for one resident (the others use the general one).</summary>
    public sealed record ResidentTemplateMapping(int ResidentId, Template? Template);

    private readonly List<ResidentPoint> _allPoints = new();
    private readonly List<ResidentPoint> _workPoints = new();
    private readonly List<ResidentPoint> _sleepPoints = new();
    private readonly List<ResidentPoint> _leisurePoints = new();
    private readonly List<ResidentPoint> _waitPoints = new();
    private readonly List<ResidentPoint> _candidates = new();
    private readonly Dictionary<int, ResidentEntity> _activeResidents = new();

    private IStrategicResidentManager _strategicResidentManager = null!;
    private IDayNightService _dayNightService = null!;
    private IStrategicResidentProducers _producers = null!;
    private IStrategicResourceProductionManager _resourceProductionManager = null!;
    private IStrategicOutpostBuildingsManager _outpostBuildingsManager = null!;
    private ResidentPointRoster _roster = null!;
    private ScenePart<IMapResidents> _residentsSlot = null!;
    private ScenePart<Orv.GameUi.Abstractions.TurfWindows.IResidentsWaitingArea> _waitingAreaSlot = null!;
    private Action<ResidentPoint>? _onPointsChanged;
    private bool _pointsDirty;
    private PrefabsPool? _charactersPool;
    private Action<int>? _onAdded, _onReadyToWork;
    private Action? _onFreeResidentsChanged;
    private ISignal? _freeResidentsSignal;
    private bool _started;

    /// <summary>Template of residents without a mapping.</summary>
    public Template? ResidentGeneralTemplate { get; set; }
    public List<ResidentTemplateMapping> TemplateMappings { get; } = new();
    /// <summary>Where characters appear and newcomers wait; the manager's own place without one.</summary>
    public BoxCollider? SpawnArea { get; set; }
    /// <summary>The floating texts handed to every character.</summary>
    public ITurfFloatingTexts? FloatTextManager { get; set; }
    /// <summary>The dice of spawn places and leisure picks (tests pin them).</summary>
    public Random Random { get; set; } = new();
    /// <summary>The day-and-night phase as last seen, for inspection.</summary>
    public DayNightPhase DebugCurrentPhase { get; private set; }

    public IReadOnlyList<ResidentPoint> AllPoints => Sorted(_allPoints);
    public IReadOnlyList<ResidentPoint> WorkPoints => Sorted(_workPoints);
    public IReadOnlyList<ResidentPoint> SleepPoints => Sorted(_sleepPoints);
    public IReadOnlyList<ResidentPoint> LeisurePoints => Sorted(_leisurePoints);
    public IReadOnlyList<ResidentPoint> WaitPoints => Sorted(_waitPoints);
    /// <summary>The spawned characters by resident id.</summary>
    public IReadOnlyDictionary<int, ResidentEntity> ActiveResidents => _activeResidents;

    public void Inject(IStrategicResidentManager residents, IDayNightService dayNight, IStrategicResidentProducers producers,
        IStrategicResourceProductionManager production, IStrategicOutpostBuildingsManager buildings, ResidentPointRoster points,
        ScenePart<IMapResidents> residentsSlot, ScenePart<Orv.GameUi.Abstractions.TurfWindows.IResidentsWaitingArea> waitingAreaSlot)
    {
        _strategicResidentManager = residents;
        _dayNightService = dayNight;
        _producers = producers;
        _resourceProductionManager = production;
        _outpostBuildingsManager = buildings;
        _roster = points;
        _residentsSlot = residentsSlot;
        _waitingAreaSlot = waitingAreaSlot;
    }

    protected override void Awake() => _charactersPool = SceneObject.AddComponent<PrefabsPool>();

    protected override void Start()
    {
        _started = true;
        _residentsSlot.Set(this);
        _waitingAreaSlot.Set(this);
        _dayNightService.PhaseChanged += OnPhaseChanged;
        if (_strategicResidentManager.Model is { } model)
        {
            _onAdded = OnResidentAdded;
            _onReadyToWork = OnResidentReadyToWork;
            model.AddedResident.add(_onAdded);
            model.ReadyToWorkResident.add(_onReadyToWork);
        }
        if (_producers.ProductionService is { } service)
        {
            _onFreeResidentsChanged = OnFreeResidentsChanged;
            _freeResidentsSignal = service.ChangeFreeResidents;
            _freeResidentsSignal.add(_onFreeResidentsChanged);
        }
        CollectPoints();
        _onPointsChanged = PointsChanged;
        _roster.Joined += _onPointsChanged;
        _roster.Left += _onPointsChanged;
        if (_strategicResidentManager.Model is { } residents)
            foreach (var resident in residents.GetResidents().ToList()) SpawnResident(resident.Id);
    }

    protected override void Update()
    {
        DebugCurrentPhase = _dayNightService.CurrentPhase;
    }

    protected override void OnDestroy()
    {
        if (!_started) return;
        _residentsSlot.Clear(this);
        _waitingAreaSlot.Clear(this);
        _roster.Joined -= _onPointsChanged;
        _roster.Left -= _onPointsChanged;
        _dayNightService.PhaseChanged -= OnPhaseChanged;
        if (_strategicResidentManager.Model is { } model)
        {
            if (_onAdded != null) model.AddedResident.remove(_onAdded);
            if (_onReadyToWork != null) model.ReadyToWorkResident.remove(_onReadyToWork);
        }
        if (_freeResidentsSignal != null && _onFreeResidentsChanged != null) _freeResidentsSignal.remove(_onFreeResidentsChanged);
    }

    /// <summary>Every resident point of the roster, inactive ones too, sorted by type in the order they joined; sorted
    /// again on the first use after a point joined or left (a point made in a live scene gets its type after it joined).</summary>
    private void CollectPoints()
    {
        _pointsDirty = false;
        _allPoints.Clear();
        _workPoints.Clear();
        _sleepPoints.Clear();
        _leisurePoints.Clear();
        _waitPoints.Clear();
        foreach (var point in _roster.Points)
        {
            _allPoints.Add(point);
            switch (point.PointType)
            {
                case ResidentPointType.Work: _workPoints.Add(point); break;
                case ResidentPointType.Sleep: _sleepPoints.Add(point); break;
                case ResidentPointType.Leisure: _leisurePoints.Add(point); break;
                case ResidentPointType.Wait: _waitPoints.Add(point); break;
            }
        }
    }

    private List<ResidentPoint> Sorted(List<ResidentPoint> points)
    {
        if (_pointsDirty) CollectPoints();
        return points;
    }

    private void PointsChanged(ResidentPoint _) => _pointsDirty = true;

    public ResidentEntity? GetResidentById(int residentId) => _activeResidents.GetValueOrDefault(residentId);

    IMapResident? IMapResidents.GetResidentById(int id) => GetResidentById(id);

    /// <summary>Where the first newcomer waits to be welcomed in (his waiting point); the centre of the spawn box
    /// while nobody waits or a waiting resident has no point.</summary>
    public Vector3 SpawnWaitResidentsArea
    {
        get
        {
            foreach (var entity in _activeResidents.Values.OrderBy(e => e.ResidentId))
                if (entity.IsWaiting && entity.WaitPoint is { } point) return point.Transform.Position;
            return SpawnArea is { } box ? box.Bounds.Center : Transform.Position;
        }
    }

    /// <summary>
    /// The waiting point of the resident: one of his home building, else one of no building (by the spawn box), a
    /// free one first; null when the map has none.
    /// </summary>
    public ResidentPoint? GetWaitPoint(int residentId)
    {
        var home = GetBuildingIdSleepPoint(residentId);
        var own = WaitPoints.Where(p => home != 0 && p.BuildingId == home && p.CanResidentUse(residentId)).ToList();
        if (own.Count > 0) return own.FirstOrDefault(p => !p.IsOccupied) ?? own[0];
        var any = WaitPoints.Where(p => p.BuildingId == -1 && p.CanResidentUse(residentId)).ToList();
        return any.FirstOrDefault(p => !p.IsOccupied) ?? any.FirstOrDefault();
    }

    public void SpawnResident(int residentId)
    {
        if (_activeResidents.ContainsKey(residentId))
        {
            Warn("Резидент {0} уже активен", residentId);
            return;
        }
        StrategicResidentModel? resident = null;
        if (_strategicResidentManager.Model.TryGetResident(residentId, out resident) != true || resident == null)
        {
            Warn("Резидент {0} не найден", residentId);
            return;
        }
        var template = TemplateMappings.FirstOrDefault(m => m.ResidentId == residentId && m.Template != null)?.Template ?? ResidentGeneralTemplate;
        if (template == null || _charactersPool == null) return;
        var position = RandomSpawnPosition();
        var character = _charactersPool.Get(template, position, Quaternion.Identity, Transform);
        if (character == null) return;
        character.Transform.Position = position;
        character.SetActive(true);
        var entity = character.GetComponent<ResidentEntity>();
        if (entity == null) return;
        var phase = _dayNightService.CurrentPhase;
        entity.Initialize(residentId, !resident.IsReadyToWork, phase, this, FloatTextManager, _strategicResidentManager, resident,
            _dayNightService.FullDayToSec);
        var home = GetBuildingIdSleepPoint(residentId);
        entity.SetSleepPoint(SleepPoints.FirstOrDefault(p => p.BuildingId == home));
        var work = GetBuildingIdWorkPoint(residentId);
        entity.SetWorkPoint(WorkPoints.FirstOrDefault(p => p.BuildingId == work));
        _activeResidents[residentId] = entity;
        entity.SetWaitPoint(GetWaitPoint(residentId));
        entity.SetDayNightPhase(phase);
    }

    public void DespawnResident(int residentId)
    {
        if (!_activeResidents.Remove(residentId, out var entity)) return;
        entity.SceneObject.SetActive(false);
        _charactersPool?.Reclaim(entity.SceneObject);
    }

    /// <summary>Moves the resident to the first work point of <paramref name="newWorkPointId"/> (a building id).</summary>
    public void ChangeResidentWorkPoint(int residentId, int newWorkPointId)
    {
        if (!_activeResidents.TryGetValue(residentId, out var entity))
        {
            Warn("Резидент {0} не найден", residentId);
            return;
        }
        var point = WorkPoints.FirstOrDefault(p => p.BuildingId == newWorkPointId);
        if (point == null)
        {
            Warn("Точка работы {0} не найдена", newWorkPointId);
            return;
        }
        if (point.AssignedResidentId != ResidentPoint.Anyone && point.AssignedResidentId != residentId)
        {
            Warn("Точка работы {0} уже назначена другому резиденту", newWorkPointId);
            return;
        }
        entity.WorkPoint?.ReleaseFromResident();
        point.AssignToResident(residentId);
        entity.SetWorkPoint(point);
    }

    public void FireResident(int residentId)
    {
        if (!_activeResidents.TryGetValue(residentId, out var entity))
        {
            Warn("Резидент {0} не найден", residentId);
            return;
        }
        if (entity.WorkPoint is not { } point) return;
        point.ReleaseFromResident();
        entity.SetWorkPoint(null);
    }

    /// <summary>
    /// One of the free leisure points the resident may use, picked uniformly: active itself, not reserved for
    /// another resident, not occupied, and, for a point of a building, the building built and within the point's
    /// level bounds. Null only when no point qualifies.
    /// </summary>
    public ResidentPoint? GetRandomLeisurePoint(int residentId)
    {
        _candidates.Clear();
        foreach (var point in LeisurePoints)
        {
            if (point.IsDestroyed || !point.SceneObject.ActiveSelf || !point.CanResidentUse(residentId) || point.IsOccupied) continue;
            if (point.BuildingId != -1 && !BuildingAllows(point)) continue;
            _candidates.Add(point);
        }
        if (_candidates.Count == 0) return null;
        var picked = _candidates[Random.Next(_candidates.Count)];
        _candidates.Clear();
        return picked;
    }

    private bool BuildingAllows(ResidentPoint point)
    {
        if (_outpostBuildingsManager.Model is not { } model || !model.TryGetBuildingContextById(point.BuildingId, out var context) || context == null)
            return false;
        var level = context.Level;
        return level >= 1 && level >= point.BuildingMinLevel && (point.BuildingMaxLevel == -1 || level <= point.BuildingMaxLevel);
    }

    /// <summary>
    /// The building whose level grants the resident (the first such level over the buildings in model order); the
    /// starting residents live at their fixed homes when none does; 0 for nobody's home.
    /// </summary>
    public int GetBuildingIdSleepPoint(int residentId)
    {
        if (_outpostBuildingsManager.Model is { } model)
        {
            foreach (var context in model.BuildingContexts)
            foreach (var description in context.Descriptions)
            foreach (var reward in description.Reward)
                if (reward.Type == ResidentRewardType && reward.Id == residentId) return context.BuildingId;
        }
        return residentId switch
        {
            ResidentIds.ALEXA => ALEXA_HOME_BUILDING,
            ResidentIds.DANIEL => DANIEL_HOME_BUILDING,
            _ => 0,
        };
    }

    /// <summary>The building of the first resident producer the resident works for; 0 when it works for none.</summary>
    public int GetBuildingIdWorkPoint(int residentId)
    {
        foreach (var producer in _producers.ResidentProducers)
        {
            if (!producer.Residents.Any(r => r.Id == residentId)) continue;
            if (_resourceProductionManager.TryGetBuildingIdByProducer(producer.ProducerId, out var buildingId)) return buildingId;
        }
        return 0;
    }

    private Vector3 RandomSpawnPosition()
    {
        if (SpawnArea is not { } box) return Transform.Position;
        var half = box.Size * 0.5f;
        var local = box.Center + new Vector3(Spread(half.X), Spread(half.Y), Spread(half.Z));
        return box.Transform.TransformPoint(local);
    }

    private float Spread(float half) => ((float)Random.NextDouble() * 2f - 1f) * half;

    private void OnPhaseChanged(DayNightPhase phase)
    {
        foreach (var entity in _activeResidents.Values) entity.SetDayNightPhase(phase);
    }

    private void OnResidentAdded(int residentId)
    {
        if (_strategicResidentManager.Model.TryGetResident(residentId, out _) == true) SpawnResident(residentId);
    }

    private void OnResidentReadyToWork(int residentId)
    {
        if (_strategicResidentManager.Model.TryGetResident(residentId, out var resident) != true || resident == null) return;
        if (_activeResidents.TryGetValue(residentId, out var entity)) entity.SetWaiting(!resident.IsReadyToWork);
    }

    /// <summary>Each working resident goes to its producer's building; a free resident ready to work leaves its job.</summary>
    private void OnFreeResidentsChanged()
    {
        foreach (var producer in _producers.ResidentProducers)
        {
            if (!_resourceProductionManager.TryGetBuildingIdByProducer(producer.ProducerId, out var buildingId)) continue;
            foreach (var resident in producer.Residents)
            {
                if (!_activeResidents.TryGetValue(resident.Id, out var entity)) continue;
                if (entity.WorkPoint == null || entity.WorkPoint.BuildingId != buildingId) ChangeResidentWorkPoint(resident.Id, buildingId);
            }
        }
        foreach (var resident in _producers.ProductionService?.GetFreeResidentsReadyToWork() ?? [])
        {
            if (_activeResidents.TryGetValue(resident.Id, out var entity) && entity.WorkPoint != null) FireResident(resident.Id);
        }
    }

    private static void Warn(string format, int id) =>
        Debugger.LogWarning(LogPrefix + string.Format(CultureInfo.InvariantCulture, format, id));
}
