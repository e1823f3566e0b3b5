/*
 * Script actions that hold the tutorial until the player's progress reaches a point in quests,
 * missions, heroes, guns, the main character or buildings. Activate usually checks the present
 * state first and completes at once if the goal is already met; otherwise it subscribes to an
 * event of the injected service or object. The handler tests the goal again, unsubscribes and then
 * completes, in that order, so a later event cannot complete the action twice. Deactivate removes
 * the same subscription when the script is stopped early. The hero and ability waits differ in
 * that they look only at changes that come after Activate.
 */
using Com.Morvale.Tessel.Strategic.Outpost.Buildings;
using Orv.AbilityService.Abstractions;
using Orv.BattlerFramework.InputModels.Enums;
using Orv.CharacterService.Abstractions;
using Orv.Engine;
using Orv.Engine.Tweens;
using Orv.LocalMapSystem.Abstractions;
using Orv.MissionSystem.Abstractions;
using Orv.QuestSystem.Abstractions;
using Orv.StatsSystem.Abstractions;
using Orv.WeaponSystem.Abstractions;
using Quest.Core.View.Rpc;
using Action = Orv.ActionSystem.Abstractions.Action;

namespace Orv.ActionSystem.Runtime.Actions;

/// <summary>"waitqueststate:quest,state": holds the script until the quest is in the state (completed or started).</summary>
public sealed class WaitQuestState : Action
{
    private readonly int _questId;
    private readonly QuestStateView _questState;
    private IQuestSystem _questSystem = null!;
    /// <summary>
    /// Holds the quest while handlers are attached to it; null means there is nothing to
    /// unsubscribe.
    /// </summary>
    private IQuest? _quest;

    public WaitQuestState(string[] parameters)
    {
        // The state name is read without regard to case. The && skips it when the quest id did not
        // parse, which makes the action invalid anyway.
        IsValid = ActionArgs.TryInt(parameters, 0, out _questId) && ActionArgs.TryEnum(parameters, 1, ignoreCase: true, out _questState);
    }

    public void Inject(IQuestSystem questSystem) => _questSystem = questSystem;

    public override void Activate()
    {
        if (!IsValid || !_questSystem.Quests.TryGetValue(_questId, out var quest))
        {
            Complete(false);
            return;
        }
        // Must come before subscribing: a quest already in the wanted state may not raise the
        // matching event again.
        if (quest.State == _questState)
        {
            Complete(true);
            return;
        }
        _quest = quest;
        // Picks the event that announces the wanted state. States without such an event cannot be
        // waited for and fail in the default branch.
        switch (_questState)
        {
            case QuestStateView.Completed:
                quest.OnComplete += OnEvent;
                break;
            // A completed quest is past its start, so waiting for OnStart could hold the script
            // for good. With InProgress wanted and the quest Completed, the guard fails and the
            // default branch reports false.
            case QuestStateView.InProgress when quest.State != QuestStateView.Completed:
                quest.OnStart += OnEvent;
                break;
            default:
                _quest = null;
                Complete(false);
                break;
        }
    }

    private void OnEvent(IQuest _)
    {
        Unsubscribe();
        Complete(true);
    }

    private void Unsubscribe()
    {
        if (_quest == null) return;
        // Both handlers are removed although only one was added; removing a handler that is not
        // attached does nothing, so the waited state need not be checked again.
        _quest.OnComplete -= OnEvent;
        _quest.OnStart -= OnEvent;
        _quest = null;
    }

    public override void Deactivate() => Unsubscribe();
}

/// <summary>"waitallquestsfarmed": holds the script until no finished quest is left to collect.</summary>
public sealed class WaitAllQuestsFarmedAction : Action
{
    /// <summary>
    /// Delay in seconds between the first change of a burst and the check that follows it.
    /// </summary>
    public const float CheckDelay = 0.01f;

    private IQuestSystem _questSystem = null!;
    private World _world = null!;
    /// <summary>
    /// True from the first change of a burst until its check runs, so further changes in between do
    /// not queue more checks.
    /// </summary>
    private bool _isUpdateScheduled;
    private bool _listening;

    public WaitAllQuestsFarmedAction() => IsValid = true;

    public void Inject(IQuestSystem questSystem, World world)
    {
        _questSystem = questSystem;
        _world = world;
    }

    /// <summary>A finished chapter or growth quest waits to be collected, or the chapter's chains are done but it is not.</summary>
    public static bool SomethingToCollect(IQuestSystem quests) =>
        quests.IsHasCompleteChapterQuest() != null || quests.IsHasCompleteGrowthQuest() != null
        || quests.CurrentChapter is { IsCompleted: false } chapter && chapter.IsCompleteChains();

    public override void Activate()
    {
        if (!SomethingToCollect(_questSystem))
        {
            Complete(true);
            return;
        }
        // Subscribed only when something is still to be collected; the goal met at the start
        // completes above without listening.
        _questSystem.OnChangeQuestSystem += OnChanged;
        _listening = true;
    }

    private void OnChanged()
    {
        if (_isUpdateScheduled) return;
        _isUpdateScheduled = true;
        // Bursts of changes settle into one look a moment later, on unscaled time.
        _world.Tweens().DelayedCall(CheckDelay, Check, unscaled: true);
    }

    private void Check()
    {
        // Cleared before the early return, so that a check which finds something left still lets
        // the next change schedule another one.
        _isUpdateScheduled = false;
        // The delayed call is not cancelled by Deactivate, so it can arrive after the wait has
        // ended. _listening is false by then and keeps it from completing a stopped action.
        if (!_listening || SomethingToCollect(_questSystem)) return;
        Unsubscribe();
        Complete(true);
    }

    private void Unsubscribe()
    {
        if (_listening) _questSystem.OnChangeQuestSystem -= OnChanged;
        _listening = false;
    }

    public override void Deactivate() => Unsubscribe();
}

/// <summary>"waitcancompletechapter:chapter": holds the script until every quest chain of the current chapter is done.</summary>
public sealed class WaitCanCompleteChapterAction : Action
{
    private readonly int _chapterId;
    private IQuestSystem _questSystem = null!;
    private IQuestChapter? _questChapter;

    public WaitCanCompleteChapterAction(string[] parameters)
    {
        IsValid = ActionArgs.TryInt(parameters, 0, out _chapterId);
    }

    public void Inject(IQuestSystem questSystem) => _questSystem = questSystem;

    /// <summary>
    /// Without a current chapter the comparison with true gives false, so the wait goes on.
    /// </summary>
    private bool CurrentChainsDone() => _questSystem.CurrentChapter?.IsCompleteChains() == true;

    public override void Activate()
    {
        // A chapter that is not in the quest system or is already completed does not hold the
        // script, and neither does a current chapter whose chains are done; all three complete
        // with true.
        if (!_questSystem.ChaptersQuest.TryGetValue(_chapterId, out var chapter) || chapter.IsCompleted || CurrentChainsDone())
        {
            Complete(true);
            return;
        }
        _questChapter = chapter;
        // The chains listened to are those of the chapter named in the script, while the goal is
        // tested on the current chapter. Chains that are already complete are skipped, as they
        // have nothing more to announce.
        foreach (var chain in chapter.Chains)
            if (!chain.IsComplete()) chain.OnCompleteChain += OnChainCompleted;
    }

    private void OnChainCompleted(IQuestChain chain)
    {
        // This chain has done its part and is detached at once; the others stay attached until the
        // whole chapter passes the test.
        chain.OnCompleteChain -= OnChainCompleted;
        if (!CurrentChainsDone()) return;
        Unsubscribe();
        Complete(true);
    }

    private void Unsubscribe()
    {
        if (_questChapter == null) return;
        // Goes over all the chains, including those that were skipped or already detached, because
        // removing an absent handler has no effect.
        foreach (var chain in _questChapter.Chains) chain.OnCompleteChain -= OnChainCompleted;
        _questChapter = null;
    }

    public override void Deactivate() => Unsubscribe();
}

/// <summary>"waitmissioncomplete:mission": holds the script until the turf-building mission is completed.</summary>
public sealed class WaitMissionComplete : Action
{
    private readonly int _targetMission;
    private IMissionSystem _missionSystem = null!;
    private IMission? _mission;

    public WaitMissionComplete(string[] parameters)
    {
        IsValid = ActionArgs.TryInt(parameters, 0, out _targetMission);
    }

    public void Inject(IMissionSystem missionSystem) => _missionSystem = missionSystem;

    public override void Activate()
    {
        // An unparsed number and an unknown mission both give null and end the action with false.
        var mission = IsValid ? _missionSystem.GetBuildingMissionById(_targetMission) : null;
        if (mission == null)
        {
            Complete(false);
            return;
        }
        // Checked before subscribing, since a mission completed earlier would not be expected to
        // raise its event again.
        if (mission.IsCompleted)
        {
            Complete(true);
            return;
        }
        _mission = mission;
        mission.OnMissionComplete += OnMissionComplete;
    }

    private void OnMissionComplete(IMission _)
    {
        Unsubscribe();
        Complete(true);
    }

    private void Unsubscribe()
    {
        if (_mission != null) _mission.OnMissionComplete -= OnMissionComplete;
        _mission = null;
    }

    public override void Deactivate() => Unsubscribe();
}

/// <summary>"waitlevelup:[hero],[level]": a hero (any below 1) reaching a level (any below 1).</summary>
public sealed class WaitCharacterLevelUp : Action
{
    private readonly int _charId;
    private readonly int _level;
    private ICharacterService? _characterService;

    public WaitCharacterLevelUp(string[] parameters)
    {
        // Both parameters are optional filters and the action is valid without them; a value below
        // 1 switches that filter off in OnChanged.
        _charId = ActionArgs.Int(parameters, 0);
        _level = ActionArgs.Int(parameters, 1);
        IsValid = true;
    }

    public void Inject(Optional<ICharacterService> characterService) => _characterService = characterService.Value;

    public override void Activate()
    {
        // The service is injected as optional; without it no level change could ever arrive, so
        // the wait fails instead of blocking the script.
        if (_characterService == null)
        {
            Complete(false);
            return;
        }
        // The hero's present level is not looked at: only a level change after this point can
        // complete the wait.
        _characterService.OnCharacterLevelChanged += OnChanged;
    }

    private void OnChanged(ICharacterInstance hero)
    {
        // With hero 3 and level 5, a change of hero 4 is ignored, and so is hero 3 reaching level
        // 4; hero 3 at level 5 completes. With hero 0, whichever hero reaches level 5 does.
        if (_charId >= 1 && hero.Template.Id != _charId) return;
        if (_level >= 1 && hero.Level.Level != _level) return;
        Deactivate();
        Complete(true);
    }

    public override void Deactivate()
    {
        if (_characterService != null) _characterService.OnCharacterLevelChanged -= OnChanged;
    }
}

/// <summary>"waitstarup:[hero],[star],[segment]": a hero reaching a star level and segment (any below 1).</summary>
public sealed class WaitCharacterStarLevelUp : Action
{
    private readonly int _charId;
    private readonly int _starLevel;
    private readonly int _starSegment;
    private ICharacterService? _characterService;

    public WaitCharacterStarLevelUp(string[] parameters)
    {
        // Three independent filters, where a value below 1 matches anything, so the bare action
        // completes on the first star change of a hero.
        _charId = ActionArgs.Int(parameters, 0);
        _starLevel = ActionArgs.Int(parameters, 1);
        _starSegment = ActionArgs.Int(parameters, 2);
        IsValid = true;
    }

    public void Inject(Optional<ICharacterService> characterService) => _characterService = characterService.Value;

    public override void Activate()
    {
        if (_characterService == null)
        {
            Complete(false);
            return;
        }
        _characterService.OnCharacterStarRankChanged += OnChanged;
    }

    private void OnChanged(ICharacterInstance hero)
    {
        if (_charId >= 1 && hero.Template.Id != _charId) return;
        // Star level and segment are compared for equality, and both must fit in the same change.
        // With star 2 and segment 3, a hero at star 2 segment 1 does not complete the wait.
        if (_starLevel >= 1 && hero.StarLevel.Level != _starLevel) return;
        if (_starSegment >= 1 && hero.StarLevel.Segment != _starSegment) return;
        Deactivate();
        Complete(true);
    }

    public override void Deactivate()
    {
        if (_characterService != null) _characterService.OnCharacterStarRankChanged -= OnChanged;
    }
}

/// <summary>"waitabilitylevelup:[hero],[type],[level]": an ability of the type (any for 0) reaching a level.</summary>
public sealed class WaitCharacterAbilityLevelUp : Action
{
    private readonly int _charId;
    private readonly AbilityType _abilityType;
    private readonly int _level;
    private ICharacterService _characterService = null!;
    private IAbilityService? _abilityService;

    public WaitCharacterAbilityLevelUp(string[] parameters)
    {
        _charId = ActionArgs.Int(parameters, 0);
        // The script gives the type as a number, which is cast straight to the enum; 0 is the
        // value that Activate's handler treats as no type filter.
        _abilityType = (AbilityType)ActionArgs.Int(parameters, 1);
        _level = ActionArgs.Int(parameters, 2);
        IsValid = true;
    }

    public void Inject(ICharacterService characterService, Optional<IAbilityService> abilityService)
    {
        _characterService = characterService;
        _abilityService = abilityService.Value;
    }

    public override void Activate()
    {
        if (_abilityService == null)
        {
            Complete(false);
            return;
        }
        // Only changes after this point count; an ability that already has the level does not
        // complete the wait here.
        _abilityService.OnAbilityLevelChanged += OnChanged;
    }

    private void OnChanged(IAbilityInstance ability)
    {
        if (_abilityType != AbilityType.None && ability.Template.Type != _abilityType) return;
        if (_charId >= 1 && _abilityType != AbilityType.None)
        {
            // The named hero's ability of that type is looked at, whichever hero's ability changed.
            if (_characterService.GetCharacterInstance(_charId) is not { } hero || !hero.Template.AbilitiesByType.ContainsKey(_abilityType)) return;
            // The level is checked on the hero's own ability, so an ability the hero has in the
            // template but not among its own abilities cannot pass when a level is asked for.
            if (_level >= 1 && (!hero.Abilities.TryGetValue(_abilityType, out var own) || own.Level.Level != _level)) return;
        }
        Deactivate();
        Complete(true);
    }

    public override void Deactivate()
    {
        if (_abilityService != null) _abilityService.OnAbilityLevelChanged -= OnChanged;
    }
}

/// <summary>"waitgunlevel:gun,level": a gun reaching at least a level.</summary>
public sealed class WaitGunLevelAction : Action
{
    private readonly int _gunId;
    private readonly int _gunLevel;
    private IWeaponSystem _weaponSystem = null!;

    public WaitGunLevelAction(string[] parameters)
    {
        // The single & makes both parses run, so the level field is filled even if the gun id
        // failed; both are needed for a valid action.
        IsValid = ActionArgs.TryInt(parameters, 0, out _gunId) & ActionArgs.TryInt(parameters, 1, out _gunLevel);
    }

    public void Inject(IWeaponSystem weaponSystem) => _weaponSystem = weaponSystem;

    public override void Activate()
    {
        if (_weaponSystem == null)
        {
            Complete(false);
            return;
        }
        // A gun missing from the map is no failure: the wait goes on and can be met by a later
        // upgrade event for that id.
        if (_weaponSystem.WeaponsMap.TryGetValue(_gunId, out var gun) && gun.Level >= _gunLevel)
        {
            Complete(true);
            return;
        }
        _weaponSystem.OnUpgradedWeapon += OnUpgraded;
    }

    private void OnUpgraded(IWeapon gun)
    {
        // The level is a minimum, so a gun that skips past it still completes: with level 4
        // wanted, an upgrade to 5 passes.
        if (gun.Id != _gunId || gun.Level < _gunLevel) return;
        Deactivate();
        Complete(true);
    }

    public override void Deactivate()
    {
        _weaponSystem.OnUpgradedWeapon -= OnUpgraded;
    }
}

/// <summary>"waitdcmcharlevel:level": the main character reaching at least a level.</summary>
public sealed class WaitDcmCharacterLevel : Action
{
    private readonly int _requiredLevel;
    private ICharacterStats _characterStats = null!;

    public WaitDcmCharacterLevel(string[] parameters)
    {
        IsValid = ActionArgs.TryInt(parameters, 0, out _requiredLevel);
    }

    public void Inject(ICharacterStats characterStats) => _characterStats = characterStats;

    public override void Activate()
    {
        if (_characterStats == null)
        {
            Complete(false);
            return;
        }
        // A level reached before the script came here counts, as no further level-up may follow to
        // raise the event.
        if (_characterStats.Level >= _requiredLevel)
        {
            Complete(true);
            return;
        }
        _characterStats.UpgradeLevel += OnUpgraded;
    }

    private void OnUpgraded(ICharacterStats stats)
    {
        // Level-ups below the required level leave the handler attached, so the wait carries on
        // until one reaches it.
        if (stats.Level < _requiredLevel) return;
        Deactivate();
        Complete(true);
    }

    public override void Deactivate()
    {
        _characterStats.UpgradeLevel -= OnUpgraded;
    }
}

/// <summary>
/// "waitstartupgradebuilding:building,level": the building at least at the level or being upgraded to exactly it, or
/// the next start of a construction of the building (whatever level it leads to).
/// </summary>
public sealed class WaitStartUpgradeBuilding : Action
{
    private readonly int _buildingId;
    private readonly int _targetLvl;
    private ITurfBuildings _buildings = null!;
    /// <summary>
    /// The building whose events are attached, or null when the wait is not running.
    /// </summary>
    private ITurfBuilding? _building;

    public WaitStartUpgradeBuilding(string[] parameters)
    {
        // Both parameters are required. The length is tested first, and the single & then parses
        // both numbers whatever the first one gives.
        IsValid = parameters.Length >= 2 && ActionArgs.TryInt(parameters, 0, out _buildingId) & ActionArgs.TryInt(parameters, 1, out _targetLvl);
    }

    public void Inject(ITurfBuildings buildings) => _buildings = buildings;

    public override void Activate()
    {
        if (!IsValid || !_buildings.TryGetBuilding(_buildingId, out var building) || building == null)
        {
            Complete(false);
            return;
        }
        // With target 3, a building at level 3 or more is done, and so is one at level 2 under
        // construction, since 2 + 1 = 3. One at level 1 under construction is not, and waits for
        // the next start.
        if (building.Level >= _targetLvl
            || building.ConstructionState == StrategicBuildingConstructionState.Constructing && building.Level + 1 == _targetLvl)
        {
            Complete(true);
            return;
        }
        _building = building;
        // A construction can start in the normal way or be done instantly, and these are separate
        // events; listening to only one would miss the other.
        building.OnStartConstruction.add(OnStarted);
        building.OnInstantConstruction.add(OnStarted);
    }

    private void OnStarted()
    {
        // Removes both handlers before completing, so that one upgrade raising both events
        // completes the action only once.
        Unsubscribe();
        Complete(true);
    }

    private void Unsubscribe()
    {
        if (_building == null) return;
        _building.OnStartConstruction.remove(OnStarted);
        _building.OnInstantConstruction.remove(OnStarted);
        _building = null;
    }

    public override void Deactivate() => Unsubscribe();
}

/// <summary>"waitfinishupgradebuilding:building,level": the building's current level reaching at least the level.</summary>
public sealed class WaitFinishUpgradeBuildingAction : Action
{
    private readonly int _buildingId;
    private readonly int _targetLvl;
    private ITurfBuildings _buildings = null!;
    private ITurfBuilding? _building;

    public WaitFinishUpgradeBuildingAction(string[] parameters)
    {
        IsValid = parameters.Length >= 2 && ActionArgs.TryInt(parameters, 0, out _buildingId) & ActionArgs.TryInt(parameters, 1, out _targetLvl);
    }

    public void Inject(ITurfBuildings buildings) => _buildings = buildings;

    public override void Activate()
    {
        if (!IsValid || !_buildings.TryGetBuilding(_buildingId, out var building) || building == null)
        {
            Complete(false);
            return;
        }
        // Only the reached level counts here; a construction still under way towards the target
        // does not complete the wait, unlike in the wait for a start.
        if (building.Level >= _targetLvl)
        {
            Complete(true);
            return;
        }
        _building = building;
        // OnUpdated carries no details, so the handler reads the level from the stored building
        // itself.
        building.OnUpdated.add(OnUpdated);
    }

    private void OnUpdated()
    {
        // Updates that leave the level below the target are ignored and the handler stays
        // attached. The null test covers an update that arrives after the wait was taken down.
        if (_building == null || _building.Level < _targetLvl) return;
        Unsubscribe();
        Complete(true);
    }

    private void Unsubscribe()
    {
        // Does nothing when no building is stored, so it can be called before Activate, after
        // completion or twice.
        _building?.OnUpdated.remove(OnUpdated);
        _building = null;
    }

    public override void Deactivate() => Unsubscribe();
}
