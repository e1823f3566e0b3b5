/*
 * Holds the shared test bench: a headless world with its services bound, a builder for graph files
 * and doubles that record what scenario nodes ask of them. A test describes a graph with
 * GraphJson, and Rig.Start turns it into text, parses and builds it, places it in the scene and
 * checks that it was initialised. Frames then moves time on by 0.1 s a frame, and the test reads
 * the doubles, the log or the graph. Services are bound in the Rig constructor, so a test that
 * needs another one binds it before Start. Disposing the rig ends both the host and the log
 * capture.
 */
using System.Numerics;
using System.Text.Json;
using Orv.Combat.Mob.Core;
using Orv.Core.Abstractions;
using Orv.Core.Runtime.Player;
using Orv.DialogueSystem.Abstractions;
using Orv.DirectControlMissionLoot.Runtime;
using Orv.Engine;
using Orv.Engine.Physics;
using Orv.MissionSystem.Abstractions;
using Orv.ScenarioNodeGraph.Runtime;
using Orv.SimpleDebugger.Runtime;
using EventBusService = Orv.EventBus.Runtime.EventBus;

namespace Orv.ScenarioNodeGraph.Tests;

/// <summary>Records every log line this test's flow writes while alive (tests beside it keep their own).</summary>
public sealed class LogRecorder : IDebuggerHost, IDisposable
{
    private readonly IDisposable _capture;
    /// <summary>
    /// Field and property initialisers run before this body, so the Lines list exists by the time
    /// the first message can arrive.
    /// </summary>
    public LogRecorder() => _capture = Debugger.Capture(this);
    public List<(DebugLogLevel Level, string Text)> Lines { get; } = new();
    public int FrameCount => 0;
    public double RealtimeSinceStartup => 0;
    /// <summary>
    /// A fixed clock, like the zero frame count and uptime above, keeps the recorder independent of
    /// when a test runs.
    /// </summary>
    public DateTime LocalNow => new(2025, 1, 1);
    public void Write(DebugLogLevel level, string text, object? context) => Lines.Add((level, text));
    public DebuggerConfig? LoadConfig() => new() { EnableDebugMessage = true, ShowMessagesInBuild = true };
    public void Dispose() => _capture.Dispose();
    /// <summary>
    /// Evaluated anew on each enumeration, so the same property also shows errors logged after an
    /// earlier look.
    /// </summary>
    public IEnumerable<string> Errors => Lines.Where(l => l.Level == DebugLogLevel.Error).Select(l => l.Text);
    public IEnumerable<string> Infos => Lines.Where(l => l.Level == DebugLogLevel.Info).Select(l => l.Text);
    /// <summary>
    /// Counts whole lines that match exactly, whatever their level.
    /// </summary>
    public int Count(string text) => Lines.Count(l => l.Text == text);
}

/// <summary>A graph file written in code: nodes get Guids in creation order, settings are plain objects.</summary>
public sealed class GraphJson(string name, string kind = "ScenarioGraph")
{
    private readonly List<object> _nodes = new();
    private readonly List<object> _connections = new();
    private readonly Dictionary<string, Dictionary<string, List<object?>>> _references = new();
    private readonly Dictionary<string, List<object>> _overrides = new();

    /// <summary>
    /// The number is written as twelve hex digits: 1 ends in 000000000001 and 10 ends in
    /// 00000000000a. A test can thus work out a node's Guid from its place in the creation order.
    /// </summary>
    public static string GuidOf(int n) => $"00000000-0000-4000-8000-{n:x12}";

    public string Node(string nodeClass, object? settings = null)
    {
        var guid = GuidOf(_nodes.Count + 1);
        // Without settings the property is left out of the JSON altogether, not written as null.
        _nodes.Add(settings == null ? new { @class = nodeClass, guid } : new { @class = nodeClass, guid, settings });
        return guid;
    }

    /// <summary>A condition that logs <paramref name="line"/> each time it fires (through a to-do action).</summary>
    public string Logged(string condition, string line, object? settings = null)
    {
        var c = Node(condition, settings);
        Connect(c, "_actions", Node("ToDoActionNode", new { _logStr = line }), "_condition");
        // Returns the condition, not the action, so the result can go on into Then. Each call uses
        // up two Guids: on an empty graph the condition is number 1, the action 2, and the next
        // node gets 3.
        return c;
    }

    public GraphJson Connect(string from, string fromPort, string to, string toPort)
    {
        // An end is written as guid/port. Neither part is checked here, so a misspelt port only
        // shows once the file is loaded.
        _connections.Add(new { from = from + "/" + fromPort, to = to + "/" + toPort });
        return this;
    }

    /// <summary>The next condition of a chain.</summary>
    public GraphJson Then(string from, string to) => Connect(from, "_nextCondition", to, "_previousCondition");

    /// <summary>
    /// The scene name must equal the one Rig creates, because references are stored per scene.
    /// </summary>
    public GraphJson Refs(string guid, params (string Path, string Type)?[] references) => SceneRefs("test", guid, references);

    public GraphJson SceneRefs(string scene, string guid, params (string Path, string Type)?[] references)
    {
        if (!_references.TryGetValue(scene, out var map)) _references[scene] = map = new();
        // A null entry stays in the list as null, so the references after it keep their positions.
        // A second call for the same node and scene replaces the earlier list instead of adding to
        // it.
        map[guid] = references.Select(r => r == null ? null : (object)new { path = r.Value.Path, type = r.Value.Type }).ToList();
        return this;
    }

    public GraphJson Override(string guid, string field, string type, object value, string scene = "test")
    {
        if (!_overrides.TryGetValue(scene, out var list)) _overrides[scene] = list = new();
        // Overrides are appended, so they keep the order of the calls, and the same field may
        // appear more than once.
        list.Add(new { guid, field, type, value });
        return this;
    }

    public override string ToString()
    {
        // Takes the scenes named by either references or overrides; a scene that has just one of
        // them gets an empty collection for the other.
        var scenes = _references.Keys.Union(_overrides.Keys).ToDictionary(s => s, s => (object)new
        {
            references = _references.GetValueOrDefault(s) ?? new(),
            overrides = _overrides.GetValueOrDefault(s) ?? new(),
        });
        // The serializer goes by the runtime type of values declared as object, which is how the
        // anonymous settings come out with their own property names, such as _name. The text is a
        // snapshot: nodes added later need another call.
        return JsonSerializer.Serialize(new { kind, name, nodes = _nodes, connections = _connections, scenes });
    }
}

/// <summary>A scene on the headless host with the services the nodes take, a player and a loot storage.</summary>
public sealed class Rig : IDisposable
{
    public Rig()
    {
        // The order counts: the log is captured before the host starts, the scene needs the host's
        // world, and the bindings need the scene's container. Bus, Layers and Bubbles have
        // initialisers, so they already exist when they are bound.
        Log = new LogRecorder();
        Host = new HeadlessHost(new HeadlessOptions
        {
            FrameDelta = TimeSpan.FromSeconds(0.1),
            ErrorSink = (e, _) => throw new InvalidOperationException("A hook failed", e),
        });
        Scene = World.Scenes.CreateScene("test");
        Container.BindInstance(Bus);
        Catalog = new LootCatalog();
        Container.BindInstance<ICombatLootCatalog>(Catalog);
        Loot = new LootStorage();
        // The storage is made with new, so its catalogue is handed over by hand, and before
        // Initialize.
        Loot.Inject(Catalog);
        Loot.Initialize(null);
        Container.BindInstance<ILootStorage>(Loot);
        Player = Scene.CreateObject("Player").AddComponent<PlayerDouble>();
        Container.BindInstance<IPlayer>(Player);
        Container.BindInstance<Orv.Ui.Layers.IUILayersManager>(Layers);
        Container.BindInstance<IBubblesSystem>(Bubbles);
    }

    /// <summary>The speech bubbles: counts how often every bubble was hidden.</summary>
    public BubblesDouble Bubbles { get; } = new();

    /// <summary>The screen layers: records the resource target providers and the letterbox state.</summary>
    public LayersDouble Layers { get; } = new();

    public HeadlessHost Host { get; }
    public World World => Host.World;
    public Scene Scene { get; }
    public Container Container => Scene.Container;
    public EventBusService Bus { get; } = new();
    public LootStorage Loot { get; }
    public LootCatalog Catalog { get; }
    public PlayerDouble Player { get; }
    public LogRecorder Log { get; }
    public List<GraphError> Errors { get; } = new();

    /// <summary>Builds the graph of the file (its errors go to <see cref="Errors"/>).</summary>
    public LoadedGraph Load(GraphJson json) => Load(json.ToString());

    public LoadedGraph Load(string text)
    {
        // Only a file that cannot be read at all throws. Other errors collect in Errors, and a
        // caller of Load has to look at them itself.
        var document = ScenarioGraphFile.Parse("test.graph.json", text, Errors) ?? throw new InvalidOperationException("The file did not read");
        return ScenarioGraphFile.Build(document, Errors);
    }

    /// <summary>Loads, places and prepares a graph (no file errors allowed).</summary>
    public T Start<T>(GraphJson json) where T : BaseScenarioGraph
    {
        var loaded = Load(json);
        // Errors is never cleared, so one left by an earlier Load on the same rig fails this check
        // too.
        Assert.Empty(Errors);
        var holder = ScenarioGraphPlacement.Place(Scene, loaded, "test");
        // The logged errors serve as the failure message, as they are the likeliest to say why
        // preparation stopped.
        Assert.True(loaded.Graph.IsInitialized, string.Join("\n", Log.Errors));
        // T must fit the kind written in the file, or the cast throws; the overload below covers
        // plain scenario graphs.
        return (T)holder.GraphBase!;
    }

    public ScenarioGraph Start(GraphJson json) => Start<ScenarioGraph>(json);

    public SceneObject Object(string path, Vector3 position = default)
    {
        SceneObject? current = null;
        foreach (var name in path.Split('/'))
        {
            // Existing objects are reused by name: after "Rig/Main", the path "Rig/Goal" adds a
            // second child to the same root.
            var next = current == null ? Scene.GetRootObjects().FirstOrDefault(o => o.Name == name) : current.Find(name);
            current = next ?? (current == null ? Scene.CreateObject(name) : current.CreateChild(name));
        }
        // Only the last object of the path is placed, and that holds for one that already existed:
        // asking for it again without a position moves it to zero.
        current!.Transform.Position = position;
        return current;
    }

    public BoxCollider Box(string path, Vector3 center, Vector3 size)
    {
        var box = Object(path, center).AddComponent<BoxCollider>();
        box.Size = size;
        // A trigger reports what enters it without blocking, so the box marks a zone and not an
        // obstacle.
        box.IsTrigger = true;
        return box;
    }

    public void Frames(int count = 1) => Host.RunFrames(count);

    public void Dispose()
    {
        // The host goes first, so that lines written while it shuts down are still recorded.
        Host.Dispose();
        Log.Dispose();
    }
}

/// <summary>A loot catalogue of cash (the server's "soft" resource 1) and a med kit consumable with a limit of 3.</summary>
public sealed class LootCatalog : ICombatLootCatalog
{
    public IEnumerable<string> CritLootIds => [];
    public IEnumerable<CombatConsumable> UniqueCombatConsumables => [new CombatConsumable("med_kit", 3)];

    public bool TryGetLootId(string type, long id, out string lootId)
    {
        // The id is set even when the answer is false: ("soft", 2) gives "cash" and false, so
        // callers must go by the return value. TryGetCritEntry works the same way in the other
        // direction.
        lootId = "cash";
        return type == "soft" && id == 1;
    }

    public bool TryGetCritEntry(string lootId, out string type, out int id)
    {
        type = "soft";
        id = 1;
        return lootId == "cash";
    }
}

/// <summary>The player's walking as the scenario steers it: a counter of stop requests and the scripted walks asked for.</summary>
public sealed class MoveControllerDouble(Transform transform) : IPlayerMoveController
{
    public Transform Transform => transform;
    /// <summary>
    /// Requests are counted, not switched: after two deactivations one activation leaves 1, and the
    /// player stays stopped until a second one arrives.
    /// </summary>
    public int DeactivationCount { get; private set; }
    public bool IsActive => DeactivationCount == 0;
    public float DefaultMaxSpeed => 4f;
    public float CurrentSpeed => 0f;
    public Vector3 MoveDirection => Vector3.Zero;
    public bool IsMoving => false;
    public void RequestDeactivation() => DeactivationCount++;
    public void RequestActivation()
    {
        // An activation with nothing outstanding is ignored; a count of -1 would swallow the next
        // stop request.
        if (DeactivationCount > 0) DeactivationCount--;
    }
    public void DeactivateControllerAndStop() => DeactivationCount++;
    /// <summary>
    /// Does nothing and does not call onComplete; walks asked of the player itself are kept in
    /// PlayerDouble.Walks.
    /// </summary>
    public void MoveTo(Vector3 position, Action? onComplete) { }
    public void SetSpeed(float value) { }
    public void TP_Player(Vector3 position, Quaternion rotation) { }
}

/// <summary>The player's animations: the states played and the reload flag.</summary>
public sealed class AnimationDouble : IPlayerAnimation
{
    public List<string> Played { get; } = new();
    /// <summary>
    /// Null until the first SetReload, which lets a test tell "set to false" from "not called";
    /// later calls overwrite it.
    /// </summary>
    public bool? Reload { get; private set; }
    public void PlayAnimation(string state) => Played.Add(state);
    public void SetReload(bool value) => Reload = value;
    public void StartAiming() { }
    public void StopAiming() { }
}

/// <summary>The player: a component that can die, standing where its object is; it records what the scenario asks of it.</summary>
public sealed class PlayerDouble : Orv.Tests.Shared.StreetPlayerDouble
{
    private MoveControllerDouble? _moveController;
    private bool _dead;
    public override Transform? HitPoint => Transform;
    public override Transform? TargetPoint => Transform;
    public override bool IsDead => _dead;
    /// <summary>
    /// Health follows the dead flag alone: 100 until Die is called, then 0.
    /// </summary>
    public override float CurrentHealth => IsDead ? 0 : 100;
    public override float MaxHealth => 100;
    public bool? AttackState { get; private set; }
    public List<Vector3> Walks { get; } = new();
    public List<Transform> Teleports { get; } = new();
    public AnimationDouble Animation { get; } = new();
    public override Transform? CameraPoint => Transform;
    /// <summary>
    /// Made on first use, since a field initialiser cannot read the instance's Transform. The same
    /// object is returned from then on, so its count lasts as long as the player.
    /// </summary>
    public MoveControllerDouble Controller => _moveController ??= new MoveControllerDouble(Transform);
    public override IPlayerMoveController? MoveController => Controller;
    public override IPlayerAnimation? AnimationController => Animation;
    public override void SetAttackState(bool canAttack) => AttackState = canAttack;
    public override void AttackTo(IDamageable damageable) => CurrentTarget = damageable;
    /// <summary>
    /// The player stays where it is and onComplete is not called, so a step that waits for the
    /// arrival does not go on.
    /// </summary>
    public override void MoveTo(Vector3 position, Action? onComplete) => Walks.Add(position);
    /// <summary>
    /// Keeps the Transform itself, so a test can check which marker was meant and not just where it
    /// stood.
    /// </summary>
    public override void TeleportTo(Transform point) => Teleports.Add(point);

    public void Die()
    {
        // Set before the event is raised, so that handlers already see IsDead as true and health
        // as 0.
        _dead = true;
        RaiseDied();
    }
}

/// <summary>A mob standing in the scene: its state machine records every switch; it is an enemy and a damageable.</summary>
public sealed class MobDouble : Component, IMobStateMachine, IMob
{
    public List<(string State, IMobStateExtraArgs? Args, bool Immediate)> Switches { get; } = new();
    public HashSet<string> Flags { get; } = new();
    public List<Damage> Hits { get; } = new();
    public string StateId { get; set; } = "Idle";
    public IMob? Mob => this;
    public Transform? MobTransform => Transform;
    public void ForceSwitchTo(string stateId, IMobStateExtraArgs? args, bool immediate)
    {
        // Each request is kept, even one for the state already held, while StateId shows only the
        // latest. Setting StateId directly leaves no record, which suits a test's starting state.
        Switches.Add((stateId, args, immediate));
        StateId = stateId;
    }
    public void SetFlag(string flag, bool value)
    {
        // A set holds each flag once, so raising it twice and lowering it once leaves it down.
        if (value) Flags.Add(flag);
        else Flags.Remove(flag);
    }
#pragma warning disable CS0067
    /// <summary>
    /// The interfaces ask for these events but nothing here raises them, not even InvokeAttack and
    /// InvokeDied.
    /// </summary>
    public event Action? Attack;
    public event Action? Died;
#pragma warning restore CS0067
    public CombatTeam TeamId => CombatTeam.Enemies;
    public Transform? HitPoint => Transform;
    public Transform? TargetPoint => Transform;
    public bool IsDead => false;
    public string MobName => Name;
    /// <summary>
    /// Damage is only noted: IsDead stays false however many hits arrive.
    /// </summary>
    public void ApplyDamage(Damage damage) => Hits.Add(damage);
    public bool IsFatalDamage(float amount) => false;
    public bool IsAttack(IDamageable damageable) => false;
    public void SetAttackState(bool canAttack) { }
    public void AttackTo(IDamageable damageable) { }
    public IDamageModifier[] GetDamageModifiers() => [];
    public ICombatConfigProvider GetConfigProvider() => throw new NotSupportedException();
    public void InvokeAttack() { }
    public void InvokeDied() { }
}

/// <summary>Screen layers that draw nothing: they keep the resource target providers and whether the letterbox shows.</summary>
public sealed class LayersDouble : Orv.Ui.Layers.IUILayersManager
{
    public List<Orv.Ui.Layers.IResourceTargetProvider> Providers { get; } = new();
    /// <summary>
    /// Null until a node first sets the letterbox, so "hidden" and "not touched" can be told apart.
    /// </summary>
    public bool? Letterbox { get; private set; }
    public Orv.Hints.Runtime.IHintsLayer HintsLayer => throw new InvalidOperationException("no hints in this rig");
    public void SetMovieEffectLayerVisible(bool isVisible) => Letterbox = isVisible;
    /// <summary>
    /// Adding the same provider twice lists it twice, and each removal takes out one entry.
    /// </summary>
    public void AddResourceTargetProvider(Orv.Ui.Layers.IResourceTargetProvider provider) => Providers.Add(provider);
    public void RemoveResourceTargetProvider(Orv.Ui.Layers.IResourceTargetProvider provider) => Providers.Remove(provider);
    public void FlyFxResource(Vector3 positionFrom, Orv.Cost.Abstractions.ICostItem cost) { }
    public void FlyFxResource(Vector3 positionFrom, Orv.Reward.Abstractions.IReward reward, Transform? toTransform) { }
    public void StopAllFlyResources() { }
    public void HideFinger() { }
    public void MoveToTarget(Transform? target, float timeShow) { }
    /// <summary>
    /// The function is not called, so a test cannot expect side effects from it.
    /// </summary>
    public void MoveToTarget(Func<Transform?>? getTargetFunc, float timeShow) { }
    public void MoveToPos(Vector3 pos, float timeShow) { }
    public void PlayVsEffect(float? delay = null) { }
}

/// <summary>Speech bubbles that show nothing: they count the times every bubble was hidden.</summary>
public sealed class BubblesDouble : IBubblesSystem
{
    public int Killed { get; private set; }
    public void PlayDialogue(string dialogueId) { }
    public void KillAllDialogues() => Killed++;
}
