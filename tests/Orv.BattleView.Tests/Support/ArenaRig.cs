/*
 * Plays a whole battle scene without a screen, so that tests can press the view's buttons and
 * watch what the view and the simulation do. The constructor binds the services, loads the scene,
 * waits for the view and hooks its button events; a start press then reaches OnStart, which builds
 * the core and binds the view to it. From there FrameDriver advances the core and refreshes the
 * view, while OnStateChanged links the battle objects and takes the binding down at the end. Seed
 * and RunAtOnce are read at the start press, so a test sets them before it.
 */
using Orv.AddressablesSystem.Abstractions;
using Orv.BattlerFramework;
using Orv.BattlerFramework.InputModels.Enums;
using Orv.BattleService.Abstractions;
using Orv.BattlerPlayground;
using Orv.Tests.Shared.Battle;
using Orv.CharacterService.Abstractions;
using Orv.Game.Content.Scenes.Battle;
using Orv.Engine;
using Orv.GachaSystem.Abstractions;
using Orv.MechanicUnlocking.Abstractions;
using Orv.TutorialSystem.Abstractions;
using View = Orv.BattleService.Runtime.BattleView.BattleView;

namespace Orv.BattleView.Tests.Support;

/// <summary>
/// The battle scene of the game on a headless host with test heroes, driven the way the squad battle state drives it:
/// start pressed → configuration, core, bind, placement ends, battle starts; the core runs one frame per fixed step.
/// </summary>
internal sealed class ArenaRig : IDisposable
{
    public ArenaRig(Action<Roster>? heroes = null, BattleLevelFake? level = null, HeadlessOptions? options = null, IEnumerable<string>? locked = null,
        ILocalizationService? texts = null)
    {
        foreach (var mechanic in locked ?? []) Unlocks.Locked.Add(mechanic);
        Host = options == null ? new HeadlessHost() : new HeadlessHost(options);
        Roster = new Roster();
        // A given callback replaces the three default heroes rather than adding to them. The three
        // definitions below are made either way, because the default enemies refer to those ids.
        if (heroes != null) heroes(Roster);
        else
        {
            Roster.AddHero(1, CharacterClassType.Bruiser, 500, CharacterRarityType.A);
            Roster.AddHero(2, CharacterClassType.Killer, 450, CharacterRarityType.B);
            Roster.AddHero(3, CharacterClassType.Bomber, 400, CharacterRarityType.S);
        }
        Roster.Define(1001, CharacterClassType.Bruiser, CharacterRarityType.C);
        Roster.Define(1002, CharacterClassType.Killer, CharacterRarityType.C);
        Roster.Define(1003, CharacterClassType.Bomber, CharacterRarityType.A);
        Level = level ?? new BattleLevelFake
        {
            EnemyMap = new Dictionary<int, IBattleNonPlayableCharacter> { [1] = new Npc(1001), [2] = new Npc(1002), [4] = new Npc(1003) },
        };
        // The bindings must stand before the scene loads, so that whatever its objects ask the
        // container for while loading is already there.
        var container = World.Container;
        container.BindInstance<ICharacterService>(Roster);
        container.BindInstance<Orv.BattleService.Abstractions.IBattleService>(new BattleLevelsDouble(Level));
        container.BindInstance<ILocalizationService>(texts ?? new TextsDouble());
        container.BindInstance<IMechanicUnlockService>(Unlocks);
        container.BindInstance<IGachaSystem>(new FakeGatchaSystem());
        container.BindInstance<ITutorialSystem>(new FakeTutorialSystem());
        container.BindInstance<Orv.AudioSystem.Abstractions.IAudioManager>(Audio);
        // Where the game's states find the playing scene's music, as the game binds it.
        container.BindInstance(Music);
        container.BindInstance(new Orv.BattleService.Runtime.BattleView.BattlePlacementCache());
        World.Scenes.Register(BattleArenaScene.Definition);
        World.Scenes.LoadAsync(BattleArenaScene.Name);
        Host.RunUntil(() => World.FindObjectOfType<View>() != null, 20);
        View = World.FindObjectOfType<View>() ?? throw new InvalidOperationException("no battle view");
        View.OnStartButtonClicked += OnStart;
        // A press is recorded even when there is no core yet, with frame 0; only the injection is
        // skipped then.
        View.OnAbilityButtonClicked += (owner, ability) =>
        {
            AbilityPresses.Add((owner.Id, ability.Type, Core?.CurrentFrame ?? 0));
            Core?.InjectAbilityUse(owner.Id, ability.Type);
        };
        View.OnPauseButtonClicked += () =>
        {
            Pauses++;
            World.Time.TimeScale = 0f;
            View.SetPauseState(true);
        };
        View.Initialize(Roster, new AssetsDouble(World), Layers, new FakeWindowManager());
        View.StartPositionCharacters(Level);
        Driver = World.CreateObject("Driver").AddComponent<FrameDriver>();
        // Rig is assigned after the component exists, which is why FixedUpdate has to accept a
        // null Rig.
        Driver.Rig = this;
        Host.RunFrames(2);
    }

    public HeadlessHost Host { get; }
    public World World => Host.World;
    public Roster Roster { get; }
    public BattleLevelFake Level { get; }
    public UnlocksDouble Unlocks { get; } = new();
    public AudioDouble Audio { get; } = new();
    public ScenePart<Orv.AudioSystem.Abstractions.IMissionBackgroundMusic> Music { get; } = new();
    public UiLayersDouble Layers { get; } = new();
    public View View { get; }
    public FrameDriver Driver { get; }
    public BattleCore? Core { get; private set; }
    public Orv.BattlerFramework.InputModels.BattleConfigModel? Config { get; private set; }
    public int Seed { get; set; } = 12345;
    public List<(long Owner, AbilityType Type, uint Frame)> AbilityPresses { get; } = new();
    public int Pauses { get; private set; }
    public BattleState? EndState { get; private set; }
    public List<BattleSimulationEvent> SimulationEvents { get; } = new();

    /// <summary>Runs the core as soon as it is built (the state waits two seconds).</summary>
    public bool RunAtOnce { get; set; } = true;

    private void OnStart(IReadOnlyDictionary<int, long> player, IReadOnlyDictionary<int, long> enemy)
    {
        var config = BattleConfigModelCreator.Create(View.PositionedLevel ?? Level, Roster, player, enemy, false, true);
        // The core's frame must be as long as the engine's fixed step, because FrameDriver moves
        // it one frame per step; otherwise battle time and world time drift apart. Rounding to
        // whole milliseconds gives 20 ms for a step of 0.02 s even if the floating-point product
        // falls slightly short of it.
        config.SetFrameTime(TimeSpan.FromMilliseconds(Math.Round(World.Time.FixedDeltaTime * 1000.0, MidpointRounding.AwayFromZero)));
        config.SetRandomSeed(Seed);
        Config = config;
        var core = new BattleCore(config);
        // Core is stored before the handlers are attached, because OnStateChanged reads it. Run
        // comes last, so that the change to Running finds the view bound and out of placement;
        // with RunAtOnce off, the test has to call Run on Core itself.
        Core = core;
        core.OnEvent += SimulationEvents.Add;
        core.OnStateChanged += OnStateChanged;
        View.BindToCore(core);
        View.StopPositionCharacters();
        View.StartBattle();
        if (RunAtOnce) core.Run();
    }

    private void OnStateChanged()
    {
        var core = Core!;
        switch (core.State)
        {
            case BattleState.Running:
                View.LinkBattleObjects(core.BattleObjects);
                break;
            case BattleState.HostWin:
            case BattleState.HostLose:
            case BattleState.TimeIsUp:
                // The three endings are handled alike. The handler removes itself, so EndState
                // keeps the first ending this core reports and the view is not unbound a second
                // time.
                EndState = core.State;
                core.OnStateChanged -= OnStateChanged;
                View.UnbindFromCore();
                View.StopBattle();
                break;
        }
    }

    /// <summary>Automatic deployment and start, through the squad picker's buttons.</summary>
    public void DeployAndStart()
    {
        var hud = View.PreBattleHud!.PreBattlerHud!;
        // Deployment has to come first, since the start press hands OnStart the positions of both
        // sides.
        hud.AutoDeployButton!.Press();
        hud.StartButton!.Press();
    }

    public void Dispose() => Host.Dispose();

    /// <summary>One simulation frame per fixed step, then the view's update, as the squad battle state does.</summary>
    public sealed class FrameDriver : Component
    {
        public ArenaRig? Rig { get; set; }
        public List<(uint Frame, int EventsBefore)> Frames { get; } = new();

        protected override void FixedUpdate()
        {
            var core = Rig?.Core;
            // The state is tested before the step only: the step that ends the battle still gets
            // its UpdateView, and later fixed steps do nothing. The pattern also fails on a null
            // core, which covers the time before the start press.
            if (core is not { State: BattleState.Running }) return;
            core.MoveNextFrame();
            Rig!.View.UpdateView(core.LifeTime);
        }
    }
}
