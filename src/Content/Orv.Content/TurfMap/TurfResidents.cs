using System.Numerics;
using Com.Morvale.Tessel.Strategic.Residents;
using Orv.Content.ModelKit;
using Orv.DayNight.Abstraction;
using Orv.Engine;
using Orv.Engine.Animation;
using Orv.Engine.Navigation;
using Orv.Engine.Rendering;
using Orv.ServiceLocator.Runtime;

namespace Orv.Content.TurfMap;

/// <summary>
/// The residents of the turf map: a few characters with a work point at a shop, a bed at the flats and leisure
/// points on benches and the plaza, walking the navigation mesh baked from the ground when the scene has loaded.
/// The city's day-night service drives their phases. The first figures are the player's residents, in the resident
/// model's order and under their ids: one who is not ready to work yet waits where it stands, with its name plate
/// (a tap opens its card), and walks off once welcomed in; the figures after them are the block's other people.
/// The place where the newcomers wait is the turf's waiting area.
/// </summary>
public sealed class TurfResidents : Component, IResidentPointsSource, Orv.GameUi.Abstractions.TurfWindows.IResidentsWaitingArea, Orv.LocalMapSystem.Abstractions.IMapResidents, IService
{
    private IStrategicResidentMechanicModel? _model;
    private Action? _onModelUpdated;

    private GameContext? _context;

    /// <summary>The director binds itself into the application context as the turf's waiting area once its figures are placed.</summary>
    public void Inject(IStrategicResidentManager residents, IDayNightService dayNight, GameContext context)
    {
        _model = residents.Model;
        _dayNight = dayNight;
        _context = context;
    }

    /// <summary>Where the first newcomer waits (the first figure's place when nobody waits).</summary>
    public Vector3 SpawnWaitResidentsArea =>
        (_residents.FirstOrDefault(r => r.IsWaiting) ?? _residents.FirstOrDefault())?.Transform.Position ?? Transform.Position;

    public const float DayLength = 240f;
    private readonly List<ResidentPoint> _leisure = new();
    private readonly List<ResidentEntity> _residents = new();
    private readonly Random _random = new(7);
    private IDayNightService? _dayNight;
    private TurfFloatingTexts? _texts;

    public IReadOnlyList<ResidentEntity> Residents => _residents;

    /// <summary>The player's resident with that id among the figures on the map (the block's other people have none).</summary>
    public Orv.LocalMapSystem.Abstractions.IMapResident? GetResidentById(int id) =>
        _residents.FirstOrDefault(r => r.ResidentId == id && r.ResidentId > 0 && !r.SceneObject.IsDestroyed);
    public IReadOnlyList<ResidentPoint> LeisurePoints => _leisure;

    public ResidentPoint? GetRandomLeisurePoint(int residentId)
    {
        if (_leisure.Count == 0) return null;
        for (var tries = 0; tries < 4; tries++)
        {
            var p = _leisure[_random.Next(_leisure.Count)];
            if (p.CanResidentUse(residentId)) return p;
        }
        return null;
    }

    public static void Build(World world, KitMaterials kit, SceneObject root)
    {
        var director = root.AddComponent<TurfResidents>();
        director._texts = root.AddComponent<TurfFloatingTexts>();
        var points = world.CreateObject("Resident points", root);
        ResidentPoint Point(string name, Vector3 at, float idle)
        {
            var o = world.CreateObject(name, points);
            o.Transform.Position = at;
            var p = o.AddComponent<ResidentPoint>();
            p.IdleDuration = idle;
            return p;
        }
        foreach (var (x, z) in new[] { (-25.8f, 5f), (16f, -5f), (0f, 52f), (-4f, 30f), (40f, 5.2f), (-46f, -5.4f) })
            director._leisure.Add(Point("Leisure", new Vector3(x, 0, z), 8f + MathF.Abs(x) % 5f));
        var works = new[] { Point("Work bar", new Vector3(-22f, 0, 7.4f), 0), Point("Work diner", new Vector3(-38f, 0, 7.4f), 0), Point("Work gun shop", new Vector3(22f, 0, 7.4f), 0) };
        var beds = new[] { Point("Bed flats", new Vector3(-54f, 0, 7.4f), 0), Point("Bed tobacco", new Vector3(-54f, 0, -7.4f), 0) };

        var controller = Controller();
        for (var i = 0; i < StreetPeople.ResidentLooks; i++)
        {
            var start = director._leisure[i % director._leisure.Count].Transform.Position + new Vector3(1.5f, 0, 0);
            var rig = Characters.Spawn(world, kit, StreetPeople.Resident(i), start, i * 60f, root);
            rig.Root.Name = "Resident " + (i + 1);
            rig.Root.Tag = "Citizen";
            rig.Root.AddComponent<Animator>().Controller = controller;
            var agent = rig.Root.AddComponent<NavMeshAgent>();
            agent.Radius = 0.35f;
            agent.Speed = 3.5f;
            var entity = rig.Root.AddComponent<ResidentEntity>();
            entity.Agent = agent;
            entity.Animator = rig.Root.GetComponent<Animator>();
            var plate = world.CreateObject("Name plate", rig.Root);
            plate.Transform.LocalPosition = new Vector3(0, 2.3f, 0);
            entity.NamePlatePosition = plate.Transform;
            director._residents.Add(entity);
            director._works.Add(i < works.Length ? works[i] : null);
            director._beds.Add(beds[i % beds.Length]);
        }
    }

    private readonly List<ResidentPoint?> _works = new();
    private readonly List<ResidentPoint> _beds = new();

    protected override void Start()
    {
        NavigationSystem.Of(World).Bake();
        var phase = _dayNight?.CurrentPhase ?? DayNightPhase.Day;
        var length = _dayNight?.FullDayToSec is > 0 and var l ? l : DayLength;
        var tallies = new ResidentTallies(100f, 100f, 10f, 10f);
        var people = _model?.GetResidents() ?? [];
        var nextId = people.Count > 0 ? people.Max(p => p.Id) + 1 : 1;
        for (var i = 0; i < _residents.Count; i++)
        {
            var r = _residents[i];
            var resident = i < people.Count ? people[i] : null;
            r.Initialize(resident?.Id ?? nextId++, isWaiting: resident is { IsReadyToWork: false }, phase, this, _texts, tallies, length);
            r.SetSleepPoint(_beds[i]);
            r.SetWorkPoint(_works[i]);
            r.SetDayNightPhase(phase);
        }
        if (_dayNight is not null) _dayNight.PhaseChanged += OnPhase;
        if (_model is not null)
        {
            _onModelUpdated = OnModelUpdated;
            _model.Updated.add(_onModelUpdated);
        }
        _context?.Bind(this);
    }

    /// <summary>A newcomer who was welcomed in stops waiting and goes about the day.</summary>
    private void OnModelUpdated()
    {
        foreach (var r in _residents)
            if (r.IsWaiting && _model!.TryGetResident(r.ResidentId, out var resident) && resident is { IsReadyToWork: true }) r.SetWaiting(false);
    }

    private void OnPhase(DayNightPhase phase)
    {
        foreach (var r in _residents) r.SetDayNightPhase(phase);
    }

    protected override void OnDestroy()
    {
        if (_dayNight is not null) _dayNight.PhaseChanged -= OnPhase;
        if (_model is not null && _onModelUpdated is not null) _model.Updated.remove(_onModelUpdated);
    }

    /// <summary>Idle and walk states for the kit's characters.</summary>
    public static AnimatorController Controller()
    {
        var c = new AnimatorController("Resident");
        var layer = c.AddLayer("Base");
        layer.AddState("Idle", new AnimationClip("Idle", 2f, loop: true)
            .Rotate("Body/LeftArm", (0f, new Vector3(0, 0, 4f)), (1f, new Vector3(0, 0, 8f)), (2f, new Vector3(0, 0, 4f)))
            .Rotate("Body/RightArm", (0f, new Vector3(0, 0, -4f)), (1f, new Vector3(0, 0, -8f)), (2f, new Vector3(0, 0, -4f)))
            .Rotate("LeftLeg", (0f, Vector3.Zero))
            .Rotate("RightLeg", (0f, Vector3.Zero)));
        layer.AddState("Walk", new AnimationClip("Walk", 0.8f, loop: true)
            .Rotate("LeftLeg", (0f, new Vector3(30f, 0, 0)), (0.4f, new Vector3(-30f, 0, 0)), (0.8f, new Vector3(30f, 0, 0)))
            .Rotate("RightLeg", (0f, new Vector3(-30f, 0, 0)), (0.4f, new Vector3(30f, 0, 0)), (0.8f, new Vector3(-30f, 0, 0)))
            .Rotate("Body/LeftArm", (0f, new Vector3(-26f, 0, 0)), (0.4f, new Vector3(26f, 0, 0)), (0.8f, new Vector3(-26f, 0, 0)))
            .Rotate("Body/RightArm", (0f, new Vector3(26f, 0, 0)), (0.4f, new Vector3(-26f, 0, 0)), (0.8f, new Vector3(26f, 0, 0))));
        return c;
    }
}
