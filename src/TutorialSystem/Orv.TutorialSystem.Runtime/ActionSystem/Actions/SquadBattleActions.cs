/*
 * Runs the scripted steps that reach into a squad battle: adding, moving and ordering characters,
 * pausing, changing the HUD, and waiting for a battle event. Constructors parse the script's
 * parameters and set IsValid, the injected game flow leads to the stage, and Activate looks up the
 * battle core or view and reports through Complete. Steps that give an order finish inside
 * Activate. Steps that wait may instead keep an event subscription or a routine, and complete from
 * its callback. Deactivate must release whatever such a step still holds. The services have to be
 * injected before Activate, because without a game flow the stage is null and the step completes
 * with false.
 */
using Orv.BattlerFramework;
using Orv.BattlerFramework.InputModels.Enums;
using Orv.BattleService.Abstractions;
using Orv.BattleView.Abstractions;
using Orv.CharacterService.Abstractions;
using Orv.Engine;
using Orv.GameFlow.Abstractions;
using Action = Orv.ActionSystem.Abstractions.Action;

namespace Orv.ActionSystem.Runtime.Actions;

/// <summary>How the squad battle's actions find the running battle and its characters.</summary>
internal static class SquadBattle
{
    /// <summary>The squad battle of the game flow, or null (no flow, or one cleaned up).</summary>
    public static IBattlerStage? Stage(IGameFlowStates? flow)
    {
        // The property getter itself can throw, so the read stays inside the try. Only
        // InvalidOperationException is turned into null; any other exception reaches the caller.
        try
        {
            return flow?.BattlerStage;
        }
        catch (InvalidOperationException)
        {
            return null;
        }
    }

    /// <summary>The first battle object with the tag, in the simulation's own order.</summary>
    public static IBattleUnit? FindByTag(IBattleCore core, string tag)
    {
        // The comparison is ordinal, so case matters, and a unit without a tag never matches a
        // real one. When several units share a tag, the one listed first wins, so scripts need
        // distinct tags to reach a particular character.
        foreach (var unit in core.BattleObjects)
        {
            if (string.Equals(unit.Tag, tag, StringComparison.Ordinal)) return unit;
        }
        return null;
    }

    /// <summary>The object's position in its own team.</summary>
    public static int IndexInTeam(IBattleFighter fighter)
    {
        // Matches by reference, so an equal but distinct object does not count. The result is
        // zero-based and follows the member list as it stands at the call; -1 means the fighter is
        // not in its own team's list.
        var members = fighter.Team.Members;
        for (var i = 0; i < members.Count; i++)
        {
            if (ReferenceEquals(members[i], fighter)) return i;
        }
        return -1;
    }
}

/// <summary>Base of the squad battle's actions: they reach the battle through the game flow's squad battle state.</summary>
public abstract class SquadBattleAction : Action
{
    /// <summary>
    /// Stays null when the optional service is absent, which makes Stage null as well.
    /// </summary>
    protected IGameFlowStates? Flow { get; private set; }

    public void Inject(Optional<IGameFlowStates> flow) => Flow = flow.Value;

    /// <summary>
    /// Evaluated anew on each access, so two reads in one method might see different stages.
    /// Methods that need the stage, core or view more than once therefore capture it in a local
    /// first.
    /// </summary>
    protected IBattlerStage? Stage => SquadBattle.Stage(Flow);

    /// <summary>
    /// A step that finishes within Activate has nothing to release. Steps that subscribe or start a
    /// routine override this.
    /// </summary>
    public override void Deactivate()
    {
    }
}

/// <summary>
/// "addbattlercharacter:hero,level,star level,star segment,skill level,team,tag,start point": brings a non-playable
/// instance of the hero into the running battle at a marked point ("null" for no tag).
/// </summary>
public sealed class AddBattlerCharacterAction : SquadBattleAction
{
    private readonly long _charId;
    private readonly int _charLevel;
    private readonly int _charStarLevel;
    private readonly int _charStarSegment;
    private readonly int _charSkillLevel;
    private readonly int _teamId;
    private readonly string? _tag;
    private readonly string _startPointId;
    /// <summary>
    /// Null when the optional service is absent; Add then returns false.
    /// </summary>
    private ICharacterService? _characters;
    private IBattleHeroes _heroes = null!;

    public AddBattlerCharacterAction(string[] parameters)
    {
        // Needs exactly eight parameters, the first six of them integers. For example
        // 1001,5,2,0,3,1,null,spawn gives hero 1001 at level 5, star level 2, segment 0, skill
        // level 3, team 1, no tag, start point spawn. The assignments below run for invalid input
        // too, so the fields count only when IsValid is true.
        IsValid = parameters.Length == 8 && parameters.Take(6).All(p => long.TryParse(p, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out _));
        _charId = ActionArgs.Long(parameters, 0);
        _charLevel = ActionArgs.Int(parameters, 1);
        _charStarLevel = ActionArgs.Int(parameters, 2);
        _charStarSegment = ActionArgs.Int(parameters, 3);
        _charSkillLevel = ActionArgs.Int(parameters, 4);
        _teamId = ActionArgs.Int(parameters, 5);
        _tag = parameters.Length > 6 && parameters[6] != "null" ? parameters[6] : null;
        _startPointId = parameters.Length > 7 ? parameters[7] : string.Empty;
    }

    /// <summary>
    /// An overload beside the base class's Inject, not a replacement: the flow must be injected as
    /// well, or Stage is null and the step fails.
    /// </summary>
    public void Inject(Optional<ICharacterService> characters, IBattleHeroes heroes)
    {
        _characters = characters.Value;
        _heroes = heroes;
    }

    /// <summary>
    /// The short circuit keeps Add from running on parameters that failed to parse.
    /// </summary>
    public override void Activate() => Complete(IsValid && Add());

    private bool Add()
    {
        // Battle, view, start point and hero template are all checked before the character service
        // is changed, so a failure here leaves its characters as they were.
        if (Stage is not { BattleCore: { } core, BattleView: { } view } || GetComponent(_startPointId) is not { } point
            || _characters == null || _characters.GetCharacterTemplate(_charId) == null) return false;
        // An instance already held under this hero id has its removal requested before a new one
        // is created with the scripted levels.
        if (_characters.GetCharacterInstance(_charId) != null) _characters.RemoveNonPlayableCharacter(_charId);
        if (!_characters.TryCreateCharacterInstance(false, _charId, _charLevel, _charStarLevel, _charStarSegment, _charSkillLevel, out var instance)
            || instance == null || _heroes.GetCharacterInstance(instance.Id) is not { } hero) return false;
        // The battle model takes the point's position, while the view below receives the point's
        // transform.
        var model = BattleConfigModelCreator.CreateCharacterModel(hero, point.Transform.Position, false, _tag);
        // The simulation has to accept the unit first, since the view is given the unit it
        // returns. If it yields null, nothing is shown and the step fails.
        if (core.AddObject(model, _teamId) is not { } unit) return false;
        view.AddNewPlayerCharacter(unit, instance, point.Transform);
        return true;
    }
}

/// <summary>"attackbattlercharacter:tag,ability type,target indexes…": the tagged character uses the ability on those enemies at once.</summary>
public sealed class AttackBattlerCharacterAction : SquadBattleAction
{
    private readonly string _tag;
    private readonly AbilityType _abilityType;
    /// <summary>
    /// Zero-based positions within the enemy's team, kept in script order.
    /// </summary>
    private readonly List<int> _targetIndexes = new();

    public AttackBattlerCharacterAction(string[] parameters)
    {
        IsValid = parameters.Length >= 2 && ActionArgs.TryInt(parameters, 1, out _);
        _tag = parameters.Length > 0 ? parameters[0] : string.Empty;
        _abilityType = (AbilityType)ActionArgs.Int(parameters, 1);
        for (var i = 2; i < parameters.Length; i++)
        {
            // A target that does not parse is dropped without making the whole step invalid.
            if (ActionArgs.TryInt(parameters, i, out var index)) _targetIndexes.Add(index);
        }
    }

    public override void Activate()
    {
        // The number from the script is cast without a range check; TryGetAbility rejects an
        // ability type the attacker does not have.
        if (!IsValid || Stage?.BattleCore is not { } core || SquadBattle.FindByTag(core, _tag) is not IBattleFighter attacker
            || !attacker.TryGetAbility(_abilityType, out _))
        {
            Complete(false);
            return;
        }
        var targets = new List<IBattleUnit>();
        foreach (var index in _targetIndexes)
        {
            // For each index the first fighter of another team at that position is taken. With
            // enemies A, B, C in one team, indexes 0 and 2 give A and C; an index of 7 matches
            // nobody and adds nothing. A repeated index adds the same enemy again.
            foreach (var unit in core.BattleObjects)
            {
                if (unit is IBattleFighter enemy && enemy.TeamId != attacker.TeamId && SquadBattle.IndexInTeam(enemy) == index)
                {
                    targets.Add(enemy);
                    break;
                }
            }
        }
        // The list may be empty here, and the order is still passed on. The step completes without
        // waiting for the attack to play out.
        core.AttackObjects(attacker, _abilityType, targets);
        Complete(true);
    }
}

/// <summary>"movebattlercharacter:tag,point": the tagged character walks to a marked point.</summary>
public sealed class MoveBattlerCharacterAction : SquadBattleAction
{
    private readonly string _tag;
    private readonly string _targetPointId;

    public MoveBattlerCharacterAction(string[] parameters)
    {
        IsValid = parameters.Length == 2;
        _tag = parameters.Length > 0 ? parameters[0] : string.Empty;
        _targetPointId = parameters.Length > 1 ? parameters[1] : string.Empty;
    }

    public override void Activate()
    {
        if (!IsValid || Stage?.BattleCore is not { } core || GetComponent(_targetPointId) is not { } point
            || SquadBattle.FindByTag(core, _tag) is not IBattleFighter character)
        {
            Complete(false);
            return;
        }
        // Completes as soon as the order is given, not on arrival; a script that depends on the
        // character being there needs its own wait.
        core.MoveObject(character, point.Transform.Position);
        Complete(true);
    }
}

/// <summary>"pausebattler" and "unpausebattler": the battle's clock and every battle object stop or go on.</summary>
public sealed class PauseBattlerAction : SquadBattleAction
{
    private readonly bool _state;

    public PauseBattlerAction(bool state)
    {
        _state = state;
        IsValid = true;
    }

    public override void Activate()
    {
        if (Stage?.BattleCore is not { } core)
        {
            Complete(false);
            return;
        }
        core.SetPause(_state);
        Complete(true);
    }
}

/// <summary>"finisher:hero": that hero's finisher plays when the battle ends with one.</summary>
public sealed class SetBattlerFinisherAction : SquadBattleAction
{
    private readonly long _charId;

    public SetBattlerFinisherAction(string[] parameters)
    {
        IsValid = parameters.Length > 0 && long.TryParse(parameters[0], System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out _);
        _charId = ActionArgs.Long(parameters, 0);
    }

    public override void Activate()
    {
        // The core must exist as well as the view, although only the view is used, so the step
        // fails before a battle is present.
        if (!IsValid || Stage is not { BattleCore: not null, BattleView: { } view })
        {
            Complete(false);
            return;
        }
        view.SetPriorityFinisher(_charId);
        Complete(true);
    }
}

/// <summary>"battlerautomode:availability,value": the battle HUD's auto-mode button is made available or locked, and set.</summary>
public sealed class BattlerAutoModeAction : SquadBattleAction
{
    private readonly bool _autoModeAvailability;
    private readonly bool _autoModeValue;

    public BattlerAutoModeAction(string[] parameters)
    {
        // The single & makes both parses run. With && a failed first value would leave the second
        // field unparsed.
        IsValid = ActionArgs.TryBool(parameters, 0, out _autoModeAvailability) & ActionArgs.TryBool(parameters, 1, out _autoModeValue);
    }

    public override void Activate() =>
        Complete(IsValid && Stage?.BattleView is { } view && view.SetAutoMode(_autoModeAvailability, _autoModeValue));
}

/// <summary>"updatebattlerhud": the battle HUD shows the level and both sides' power and becomes visible.</summary>
public sealed class UpdateBattlerHudAction : SquadBattleAction
{
    public UpdateBattlerHudAction() => IsValid = true;

    public override void Activate()
    {
        var view = Stage?.BattleView;
        view?.UpdateHud();
        // True only says that a view was there to update.
        Complete(view != null);
    }
}

/// <summary>"resetfield": the squad picked before the battle is cleared.</summary>
public sealed class ResetSelectedCharactersAction : SquadBattleAction
{
    public ResetSelectedCharactersAction() => IsValid = true;

    public override void Activate()
    {
        var view = Stage?.BattleView;
        view?.ResetSelection();
        Complete(view != null);
    }
}

/// <summary>"waitbattler": holds the script until the battle scene has loaded.</summary>
public sealed class WaitBattlerSceneReadyAction : SquadBattleAction
{
    /// <summary>
    /// Set only while subscribed to the stage; null means there is nothing to unsubscribe.
    /// </summary>
    private IBattlerStage? _battlerState;

    public WaitBattlerSceneReadyAction() => IsValid = true;

    public override void Activate()
    {
        var stage = Stage;
        if (stage == null)
        {
            Complete(false);
            return;
        }
        // An existing view counts as a loaded scene, so the step ends at once instead of waiting
        // for an event that may already have fired.
        if (stage.BattleView != null)
        {
            Complete(true);
            return;
        }
        _battlerState = stage;
        stage.OnLevelLoaded += OnLevelLoaded;
    }

    private void OnLevelLoaded()
    {
        // The view is read before Deactivate, which clears the stage field.
        var view = _battlerState?.BattleView;
        Deactivate();
        Complete(view != null);
    }

    public override void Deactivate()
    {
        if (_battlerState != null) _battlerState.OnLevelLoaded -= OnLevelLoaded;
        _battlerState = null;
    }
}

/// <summary>"waitbattlerstate:state": holds the script until the battle reaches the state (waiting for its start first).</summary>
public sealed class WaitBattlerStateAction : SquadBattleAction
{
    private readonly BattleState _targetState;
    /// <summary>
    /// At most one of these two is set at a time: the stage while waiting for the battle to start,
    /// then the core while waiting for the state.
    /// </summary>
    private IBattlerStage? _battlerState;
    private IBattleCore? _battleCore;

    public WaitBattlerStateAction(string[] parameters)
    {
        _targetState = (BattleState)ActionArgs.Int(parameters, 0);
        IsValid = _targetState != BattleState.None;
    }

    public override void Activate()
    {
        // A state of 0 never comes: the entry ends at once instead of holding the script.
        var stage = Stage;
        if (!IsValid || stage == null)
        {
            Complete(false);
            return;
        }
        if (stage.BattleCore is { } core)
        {
            Watch(core);
            return;
        }
        _battlerState = stage;
        stage.OnBattleStarted += OnBattleStarted;
    }

    private void OnBattleStarted()
    {
        // Without a core the subscription stays, and the step goes on waiting for the next start
        // event.
        if (_battlerState?.BattleCore is not { } core) return;
        _battlerState.OnBattleStarted -= OnBattleStarted;
        _battlerState = null;
        Watch(core);
    }

    private void Watch(IBattleCore core)
    {
        // The state is checked before subscribing, because a battle already in the target state
        // might raise no further change.
        if (core.State == _targetState)
        {
            Complete(true);
            return;
        }
        _battleCore = core;
        core.OnStateChanged += OnStateChanged;
    }

    private void OnStateChanged()
    {
        if (_battleCore is not { } core || core.State != _targetState) return;
        // Unsubscribes before completing, so later state changes cannot complete the step a second
        // time.
        Deactivate();
        Complete(true);
    }

    public override void Deactivate()
    {
        if (_battlerState != null) _battlerState.OnBattleStarted -= OnBattleStarted;
        if (_battleCore != null) _battleCore.OnStateChanged -= OnStateChanged;
        _battlerState = null;
        _battleCore = null;
    }
}

/// <summary>
/// "waitbattlerultready:hero id or tag,team,[component tag]": holds the script until an ultimate ability of the chosen
/// characters is charged (at most <see cref="WAITING_THRESHOLD"/> seconds); with a component tag the ability's panel
/// on the battle HUD and its button are registered for the tutorial's later actions (tag and tag + "_button").
/// </summary>
public sealed class WaitBattlerAbilityAvailableAction : SquadBattleAction
{
    public const float WAITING_THRESHOLD = 10.0f;

    /// <summary>
    /// Selects by number: 1 or more matches the character id, 0 takes everyone, and a negative
    /// value falls back to the tag comparison.
    /// </summary>
    private readonly int _heroId = -1;
    private readonly string _heroTag = "-1";
    /// <summary>
    /// A team of 0 accepts both sides; any other value must equal the character's team.
    /// </summary>
    private readonly int _teamId = -1;
    private readonly AbilityType _type;
    private readonly string _componentTag;
    private readonly List<IBattleSkill> _abilities = new();
    private World _world = null!;
    private Routine? _routine;
    private float _waitingTime;

    public WaitBattlerAbilityAvailableAction(string[] parameters, AbilityType type)
    {
        _type = type;
        if (ActionArgs.TryInt(parameters, 0, out var id)) _heroId = id;
        else if (parameters.Length > 0) _heroTag = parameters[0];
        IsValid = parameters.Length >= 2 && ActionArgs.TryInt(parameters, 1, out _teamId);
        _componentTag = parameters.Length > 2 ? parameters[2] : string.Empty;
    }

    public void Inject(World world) => _world = world;

    public override void Activate()
    {
        if (Stage?.BattleCore is not { } core)
        {
            Complete(false);
            return;
        }
        // The candidates are collected once per activation, so a character who joins the battle
        // later is not watched. Clearing keeps abilities from an earlier activation out.
        _abilities.Clear();
        foreach (var unit in core.BattleObjects)
        {
            if (unit is not IBattleFighter character || !Chosen(character)) continue;
            if (_teamId != 0 && character.TeamId != _teamId) continue;
            if (character.TryGetAbility(_type, out var ability)) _abilities.Add(ability);
        }
        if (_abilities.Count == 0)
        {
            Complete(false);
            return;
        }
        _routine = _world.StartRoutine(Watch());
    }

    private bool Chosen(IBattleFighter character) =>
        _heroId >= 1 ? character.Id == _heroId : _heroId == 0 || string.Equals(character.Tag, _heroTag, StringComparison.Ordinal);

    private System.Collections.IEnumerator Watch()
    {
        _waitingTime = 0f;
        for (var frame = 0; ; frame++)
        {
            // The limit is skipped on the first pass, so readiness is checked at least once. With
            // steady frames of 0.5 seconds the sum reaches 10 after twenty passes, and the next
            // pass gives up before looking at the cooldowns again.
            if (frame > 0 && _waitingTime >= WAITING_THRESHOLD)
            {
                _routine = null;
                Complete(false);
                yield break;
            }
            var ready = _abilities.FirstOrDefault(a => a.CurrentCooldown <= TimeSpan.Zero);
            if (ready != null)
            {
                // Registered before completing, so the steps that follow can already find the
                // panel and button by tag.
                Register(ready);
                // Cleared before Complete, so a Deactivate that follows does not try to stop the
                // routine that is just ending.
                _routine = null;
                Complete(true);
                yield break;
            }
            _waitingTime += _world!.Time.DeltaTime;
            yield return null;
        }
    }

    private void Register(IBattleSkill ability)
    {
        // No component tag, no view or no panel for the ability just skips the registration; the
        // wait still succeeds. Panel and button are handled separately, as either may be null.
        if (_componentTag.Length == 0 || Stage?.BattleView is not { } view || !view.TryGetAbilityPanel(ability, out var panel, out var button)) return;
        if (panel != null) TryAddTutorComponent(panel, _componentTag);
        if (button != null) TryAddTutorComponent(button, _componentTag + "_button");
    }

    public override void Deactivate()
    {
        _routine?.Stop();
        _routine = null;
    }
}
