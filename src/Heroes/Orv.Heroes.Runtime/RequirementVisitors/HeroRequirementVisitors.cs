/*
 * Evaluates requirements about heroes, guns and the main character. RegisterAll binds requirement
 * kinds to factories of visitors; a visitor gets its services through Inject, then Check tests the
 * requirement's name and arguments and compares a current value with the operands through Holds.
 * Several visitors keep what they found or parsed in fields, so one visitor belongs to one
 * requirement. Those that count upgrades have no value to look up: SubscribeUpdateProgress
 * attaches a handler that adds to the progress, and Check detaches it once the requirement holds.
 */
using Orv.AbilityService.Abstractions;
using Orv.BattlerFramework.InputModels.Enums;
using Orv.CharacterService.Abstractions;
using Orv.Inventory.Abstractions;
using Orv.RequirementFactoty.Abstraction;
using Orv.RequirementSystem.Abstractions;
using Orv.StatsSystem.Abstractions;
using Orv.WeaponSystem.Abstractions;

namespace Orv.RequirementSystem.Factory.Runtime.Visitors;

/// <summary>The checkers of the hero, gun and main-character kinds, registered with the visitor factory.</summary>
public static class HeroRequirementVisitors
{
    /// <summary>
    /// Factories are registered and not instances, because visitors cache the hero, gun or target
    /// of their first requirement; a shared one would answer later requirements with the earlier
    /// entity.
    /// </summary>
    public static void RegisterAll(IRequirementVisitorRegistry registry)
    {
        registry.RegisterVisitor(RequirementKinds.HeroLevel, () => new HeroLevelVisitor());
        registry.RegisterVisitor(RequirementKinds.HeroStarCount, () => new HeroStarVisitor());
        registry.RegisterVisitor(RequirementKinds.HeroSkillLevel, () => new HeroSkillLevelVisitor());
        registry.RegisterVisitor(RequirementKinds.HeroOwnership, () => new HeroOwnershipVisitor());
        registry.RegisterVisitor(RequirementKinds.HeroOwnershipAmount, () => new HeroOwnershipAmountVisitor());
        registry.RegisterVisitor(RequirementKinds.AddHeroAny, () => new AddHeroAnyVisitor());
        registry.RegisterVisitor(RequirementKinds.HeroLevelUpgradeAny, () => new HeroLevelUpgradeAnyVisitor());
        // 0 leaves the target open, so the visitor takes it from the requirement's EntityId; the
        // fixed kinds below bring their own level.
        registry.RegisterVisitor(RequirementKinds.HeroLevelXUpgradeAny, () => new HeroTargetLevelUpgradeAnyVisitor(0));
        // The loop variable is new in each pass, so each lambda keeps its own target even though
        // it runs later.
        foreach (var (kind, target) in RequirementKinds.FixedHeroLevelKinds)
            registry.RegisterVisitor(kind, () => new HeroTargetLevelUpgradeAnyVisitor(target));
        registry.RegisterVisitor(RequirementKinds.HeroStarXUpgradeAny, () => new HeroTargetStarUpgradeAnyVisitor());
        registry.RegisterVisitor(RequirementKinds.HeroAbilityLevelXUpgradeAny, () => new HeroTargetAbilityLevelUpgradeAnyVisitor());
        registry.RegisterVisitor(RequirementKinds.HasHeroUpgrade, () => new HasHeroUpgradeVisitor());
        registry.RegisterVisitor(RequirementKinds.HeroCanRecruit, () => new HeroCanRecruitVisitor());
        registry.RegisterVisitor(RequirementKinds.HeroCanRecruitAny, () => new HeroCanRecruitAnyVisitor());
        registry.RegisterVisitor(RequirementKinds.HeroCanRecruitAnyExcept, () => new HeroCanRecruitAnyVisitor());
        registry.RegisterVisitor(RequirementKinds.GunLevel, () => new GunLevelVisitor());
        registry.RegisterVisitor(RequirementKinds.GunLevelUpgradeAny, () => new GunLevelUpgradeAnyVisitor());
        registry.RegisterVisitor(RequirementKinds.CharacterLevel, () => new CharacterLevelVisitor());
        registry.RegisterVisitor(RequirementKinds.CharacterLevelUpgrade, () => new CharacterLevelUpgradeAnyVisitor());
    }

    /// <summary>
    /// Checkers call this before they index Operands, so a requirement without arguments or with an
    /// empty list fails and does not throw.
    /// </summary>
    internal static bool HasOperands(IRequirement r) => r.Args?.Operands is { Length: > 0 };

    internal static bool Holds(IRequirement r, long value) => RequirementOperator.Evaluate(value, r.Args?.Operator, r.Args?.Operands);

    internal static long FirstOperand(IRequirement r) => HasOperands(r) ? r.Args!.Operands![0] : 0;
}

/// <summary>Base of the checkers that read the hero roster.</summary>
public abstract class HeroVisitorBase : RequirementVisitorBase<IRequirement>
{
    protected ICharacterService Characters { get; private set; } = null!;

    public void Inject(ICharacterService characterService) => Characters = characterService;

    public override object[] GetParamsRequirement(IRequirement requirement) => [FirstOperandText(requirement)];
}

/// <summary>"heroLevel": the named hero's level; a first operand below 1 holds whether the hero is owned or not.</summary>
public sealed class HeroLevelVisitor : HeroVisitorBase
{
    /// <summary>
    /// Only a found hero is kept: while it is not owned, each Check looks again, so a hero gained
    /// later is noticed. After that the lookup is not repeated, but the level is still read anew.
    /// </summary>
    private ICharacterInstance? _character;

    public override bool Check(IRequirement r)
    {
        if (r.Name != RequirementKinds.HeroLevel || !HeroRequirementVisitors.HasOperands(r) || r.Args!.EntityId is not { } id) return false;
        // Decided before the lookup and without the operator: an operand of 0 passes even where
        // the operator would refuse the hero's level.
        if (r.Args.Operands![0] < 1) return true;
        _character ??= Characters.GetCharacterInstance(id);
        return _character != null && HeroRequirementVisitors.Holds(r, _character.Level.Level);
    }
}

/// <summary>"heroStarCount": the named hero's whole stars.</summary>
public sealed class HeroStarVisitor : HeroVisitorBase
{
    public const string REQUIREMENT_NAME = "heroStarCount";
    private ICharacterInstance? _characterInstance;

    public override bool Check(IRequirement r)
    {
        if (r.Name != REQUIREMENT_NAME || !HeroRequirementVisitors.HasOperands(r) || r.Args!.EntityId is not { } id) return false;
        if (r.Args.Operands![0] < 1) return true;
        _characterInstance ??= Characters.GetCharacterInstance(id);
        // Segments are left out: a hero at star 3, segment 4 counts as 3.
        return _characterInstance != null && HeroRequirementVisitors.Holds(r, _characterInstance.StarLevel.Level);
    }
}

/// <summary>"heroOwnership": 1 when the named hero exists, else 0.</summary>
public sealed class HeroOwnershipVisitor : HeroVisitorBase
{
    public override bool Check(IRequirement r)
    {
        if (r.Name != RequirementKinds.HeroOwnership || !HeroRequirementVisitors.HasOperands(r) || r.Args!.EntityId is not { } id) return false;
        // Ownership becomes a number, so the operator and operands decide whether owning or
        // lacking the hero passes. Nothing is cached, so the answer follows the roster.
        return HeroRequirementVisitors.Holds(r, Characters.GetCharacterInstance(id) != null ? 1 : 0);
    }
}

/// <summary>"heroSkillLevel": the level of the named skill of its hero.</summary>
public sealed class HeroSkillLevelVisitor : HeroVisitorBase
{
    public const string REQUIREMENT_NAME = "heroSkillLevel";
    private IAbilityService _abilityService = null!;
    private IAbilityTemplate? _abilityTemplate;
    private ICharacterInstance? _character;
    private IAbilityInstance? _abilityInstance;

    /// <summary>
    /// Use this overload and not the base one: Check needs the ability service to turn the
    /// requirement's id into a skill template.
    /// </summary>
    public void Inject(IAbilityService abilityService, ICharacterService characterService)
    {
        _abilityService = abilityService;
        Inject(characterService);
    }

    /// <summary>
    /// EntityId is a skill id here. The way goes from the id to the skill template, from its HeroId
    /// to the owned hero, and from the skill type to that hero's skill, whose level is compared.
    /// Each link is kept once found; a missing link gives false and is tried again next time.
    /// </summary>
    public override bool Check(IRequirement r)
    {
        if (r.Name != REQUIREMENT_NAME || r.Args?.EntityId is not { } id || !HeroRequirementVisitors.HasOperands(r)) return false;
        if (_abilityTemplate == null && _abilityService.TryGetAbilityTemplate(id, out var template)) _abilityTemplate = template;
        if (_abilityTemplate == null) return false;
        _character ??= Characters.GetCharacterInstance(_abilityTemplate.HeroId);
        if (_character == null) return false;
        if (_abilityInstance == null && _character.Abilities.TryGetValue(_abilityTemplate.Type, out var skill)) _abilityInstance = skill;
        return _abilityInstance != null && HeroRequirementVisitors.Holds(r, _abilityInstance.Level.Level);
    }

    /// <summary>
    /// Adds the second operand as culture-independent text, or an empty string when there is none,
    /// so the array has two entries in both cases.
    /// </summary>
    public override object[] GetParamsRequirement(IRequirement r) =>
        [FirstOperandText(r), r.Args?.Operands is { Length: > 1 } o ? o[1].ToString(System.Globalization.CultureInfo.InvariantCulture) : string.Empty];
}

/// <summary>"heroOwnershipAmount": the number of owned heroes.</summary>
public sealed class HeroOwnershipAmountVisitor : HeroVisitorBase
{
    public const string REQUIREMENT_NAME = "heroOwnershipAmount";

    public override bool Check(IRequirement r) =>
        r.Name == REQUIREMENT_NAME && HeroRequirementVisitors.HasOperands(r)
        && HeroRequirementVisitors.Holds(r, Characters.GetPlayableInstances().Count);
}

/// <summary>"addHeroAny": the number of owned heroes, written into the progress.</summary>
public sealed class AddHeroAnyVisitor : HeroVisitorBase
{
    public override bool Check(IRequirement r)
    {
        if (r.Name != RequirementKinds.AddHeroAny) return false;
        // The count overwrites the progress and is not added to it, so repeated checks do not
        // inflate it. It is written even when the requirement then fails.
        r.SetProgress(Characters.GetPlayableInstances().Count);
        return HeroRequirementVisitors.Holds(r, r.Progress);
    }

    public override object[] GetParamsRequirement(IRequirement requirement) => [string.Empty];
}

/// <summary>"heroLevelXUpgradeAny" and the fixed forms: owned heroes at or above the target level.</summary>
public sealed class HeroTargetLevelUpgradeAnyVisitor : HeroVisitorBase
{
    /// <summary>
    /// 0 means no target yet: the first Check with an EntityId fills it in and later checks keep
    /// it. GetParamsRequirement shows the same field.
    /// </summary>
    private int _targetLevel;

    public HeroTargetLevelUpgradeAnyVisitor(int targetLevel) => _targetLevel = targetLevel;

    public override bool Check(IRequirement r)
    {
        // Matches by prefix and suffix because one class serves the X kind and the fixed kinds.
        if (!r.Name.StartsWith("heroLevel", StringComparison.Ordinal) || !r.Name.EndsWith("UpgradeAny", StringComparison.Ordinal) || r.Args == null)
            return false;
        if (_targetLevel == 0 && r.Args.EntityId is { } id) _targetLevel = id;
        // With target 20 and owned heroes at levels 25, 20 and 7 the progress becomes 2, and that
        // count is what the operands are compared with.
        r.SetProgress(Characters.GetPlayableInstances().Count(h => h.Level.Level >= _targetLevel));
        return HeroRequirementVisitors.Holds(r, r.Progress);
    }

    public override string GetLocaleKey(IRequirement requirement) => "req_heroLevelUpgradeAnyXLevel";

    public override object[] GetParamsRequirement(IRequirement r) => [FirstOperandText(r), _targetLevel];
}

/// <summary>"heroStarXUpgradeAny": owned heroes at or above a star progress given as star × 5 + segment.</summary>
public sealed class HeroTargetStarUpgradeAnyVisitor : HeroVisitorBase
{
    public const int StarSegments = 5;
    /// <summary>
    /// This and the segment both at 0 mean that no target is set. An EntityId of 0 leaves them so,
    /// and a hero at star 0, segment 0 then counts.
    /// </summary>
    private int _targetStarLevel;
    private int _targetStarSegment;

    public override bool Check(IRequirement r)
    {
        if (!r.Name.StartsWith("heroStar", StringComparison.Ordinal) || !r.Name.EndsWith("UpgradeAny", StringComparison.Ordinal) || r.Args == null)
            return false;
        if (_targetStarLevel == 0 && _targetStarSegment == 0 && r.Args.EntityId is { } id)
        {
            // An id of 17 becomes star 3, segment 2, since 17 / 5 = 3 with remainder 2.
            _targetStarLevel = id / StarSegments;
            _targetStarSegment = id % StarSegments;
        }
        // The star decides first and the segment only on a tie: for target 3/2, heroes at 4/0 and
        // 3/2 count, one at 3/1 does not.
        r.SetProgress(Characters.GetPlayableInstances().Count(h =>
            h.StarLevel.Level > _targetStarLevel || (h.StarLevel.Level == _targetStarLevel && h.StarLevel.Segment >= _targetStarSegment)));
        return HeroRequirementVisitors.Holds(r, r.Progress);
    }

    public override string GetLocaleKey(IRequirement requirement) => "req_heroStarUpgradeAnyXLevel";

    public override object[] GetParamsRequirement(IRequirement r) => [FirstOperandText(r), _targetStarLevel, _targetStarSegment];
}

/// <summary>"heroAbilityLevelXUpgradeAny": owned heroes whose ultra skill is at or above the target level.</summary>
public sealed class HeroTargetAbilityLevelUpgradeAnyVisitor : HeroVisitorBase
{
    private int _targetLevel;

    public override bool Check(IRequirement r)
    {
        if (!r.Name.StartsWith("heroAbilityLevel", StringComparison.Ordinal) || !r.Name.EndsWith("UpgradeAny", StringComparison.Ordinal) || r.Args == null)
            return false;
        if (_targetLevel == 0 && r.Args.EntityId is { } id) _targetLevel = id;
        // A hero without an Ultra skill is not counted, whatever the target; other skills are not
        // looked at.
        r.SetProgress(Characters.GetPlayableInstances().Count(h =>
            h.Abilities.TryGetValue(AbilityType.Ultra, out var ultra) && ultra.Level.Level >= _targetLevel));
        return HeroRequirementVisitors.Holds(r, r.Progress);
    }

    public override string GetLocaleKey(IRequirement requirement) => "req_heroAbilityUpgradeAnyXLevel";

    public override object[] GetParamsRequirement(IRequirement r) => [FirstOperandText(r), _targetLevel];
}

/// <summary>"heroLevelUpgradeAny": hero level raises counted after the requirement starts.</summary>
public sealed class HeroLevelUpgradeAnyVisitor : HeroVisitorBase
{
    private IRequirement? _requirement;

    /// <summary>
    /// Needs Characters from Inject. Call it once per requirement: a second call would add the
    /// handler twice and count each level change double.
    /// </summary>
    public override void SubscribeUpdateProgress(IRequirement requirement)
    {
        _requirement = requirement;
        Characters.OnCharacterLevelChanged += Count;
    }

    public override void UnsubscribeUpdateProgress()
    {
        Characters.OnCharacterLevelChanged -= Count;
    }

    /// <summary>
    /// Adds 1 for each event, whichever hero raised it and whatever level it reached.
    /// </summary>
    private void Count(ICharacterInstance _) => _requirement?.AddProgress(1);

    public override bool Check(IRequirement r)
    {
        if (r.Name != RequirementKinds.HeroLevelUpgradeAny || r.Args == null) return false;
        if (!HeroRequirementVisitors.Holds(r, r.Progress)) return false;
        // Stops the counting once the requirement is met. Check can run again after this, as
        // removing a handler that is no longer attached does nothing.
        UnsubscribeUpdateProgress();
        return true;
    }
}

/// <summary>
/// "hasHeroUpgrade": some (or the named) playable hero can raise its level, its stars or a skill now (first
/// operand: 1 any, 2 level, 3 star, 4 skill).
/// </summary>
public sealed class HasHeroUpgradeVisitor : HeroVisitorBase
{
    /// <summary>
    /// The values match the first operand, which Check casts directly, so they must not be
    /// renumbered. An operand with no arm of its own in HasUpgrade, such as 0 or 7, gives false.
    /// </summary>
    public enum CheckType
    {
        None = 0,
        Any = 1,
        Level = 2,
        Star = 3,
        Ability = 4,
    }

    private IInventory _inventory = null!;

    public void Inject(ICharacterService characterService, IInventory inventory)
    {
        Inject(characterService);
        _inventory = inventory;
    }

    public override bool Check(IRequirement r)
    {
        if (r.Name != RequirementKinds.HasHeroUpgrade || !HeroRequirementVisitors.HasOperands(r)) return false;
        var type = (CheckType)HeroRequirementVisitors.FirstOperand(r);
        // Without an id, or with one below 1, one upgradable hero among the playable templates is
        // enough; any other id narrows the test to that hero, which must be playable.
        if (r.Args!.EntityId is not { } id || id < 1) return Characters.GetPlayableTemplates().Any(t => HasUpgrade(t, type));
        var template = Characters.GetCharacterTemplate(id);
        return template is { IsPlayable: true } && HasUpgrade(template, type);
    }

    private bool HasUpgrade(ICharacterTemplate template, CheckType type) => type switch
    {
        CheckType.Any => LevelAvailable(template) || StarAvailable(template) || AbilityAvailable(template),
        CheckType.Level => LevelAvailable(template),
        CheckType.Star => StarAvailable(template),
        CheckType.Ability => AbilityAvailable(template),
        _ => false,
    };

    /// <summary>
    /// The hero must be owned and have a next level with a cost. That cost must be held, and the
    /// next level's requirements, if there are some, must pass; at the top level Next is null and
    /// the answer is false.
    /// </summary>
    private bool LevelAvailable(ICharacterTemplate template) =>
        Characters.GetCharacterInstance(template.Id) is { Level.Next: { Cost: { } cost } next } && _inventory.IsHasItems(cost)
        && (next.Requirements == null || next.Requirements.Check());

    /// <summary>
    /// Only the price is tested for a star step, no requirements. The pattern fails for a hero not
    /// owned, for one without a next step and for a step without a cost.
    /// </summary>
    private bool StarAvailable(ICharacterTemplate template) =>
        Characters.GetCharacterInstance(template.Id) is { StarLevel.Next.Cost: { } cost } && _inventory.IsHasItems(cost);

    private bool AbilityAvailable(ICharacterTemplate template)
    {
        if (Characters.GetCharacterInstance(template.Id) is not { } hero) return false;
        // Only these three types are examined, so an affordable raise of another skill type is not
        // reported. The first type that can be raised ends the search.
        foreach (var type in new[] { AbilityType.Ultra, AbilityType.SoloBuff, AbilityType.Civil })
        {
            if (hero.Abilities.TryGetValue(type, out var skill) && skill.Level.Next is { Cost: { } cost } next && _inventory.IsHasItems(cost)
                && (next.Requirements == null || next.Requirements.Check()))
                return true;
        }
        return false;
    }

    public override object[] GetParamsRequirement(IRequirement requirement) => [];
}

/// <summary>"heroCanRecruit": the named hero is not owned and its summon price is held.</summary>
public sealed class HeroCanRecruitVisitor : HeroVisitorBase
{
    public const string REQUIREMENT_NAME = "heroCanRecruit";
    private IInventory _inventory = null!;

    public void Inject(ICharacterService characterService, IInventory inventory)
    {
        Inject(characterService);
        _inventory = inventory;
    }

    /// <summary>
    /// The hero is looked up anew each time, so the answer turns false once it is owned. A template
    /// without an UnlockCost, such as a CharacterTemplate that got no shard row, cannot be
    /// recruited.
    /// </summary>
    public override bool Check(IRequirement r)
    {
        if (r.Name != REQUIREMENT_NAME || r.Args?.EntityId is not { } id) return false;
        var template = Characters.GetCharacterTemplate(id);
        if (template == null || Characters.GetCharacterInstance(template.Id) != null) return false;
        return template.UnlockCost != null && _inventory.IsHasItems(template.UnlockCost);
    }

    public override object[] GetParamsRequirement(IRequirement requirement) => [string.Empty];
}

/// <summary>"heroCanRecruitAny" / "heroCanRecruitAnyExcept": some hero not owned (but the excepted one) can be summoned now.</summary>
public sealed class HeroCanRecruitAnyVisitor : HeroVisitorBase
{
    public const string REQUIREMENT_NAME = "heroCanRecruitAny";
    public const string REQUIREMENT_EXCEPT_NAME = "heroCanRecruitAnyExcept";
    private IInventory _inventory = null!;
    private List<ICharacterInstance> _playableInstances = new();
    /// <summary>
    /// Heroes still to be recruited: filled at the first Check and only shrinking afterwards, while
    /// their prices are tested against the inventory on each Check.
    /// </summary>
    private List<ICharacterTemplate> _playableTemplates = new();
    private bool _inited;

    public void Inject(ICharacterService characterService, IInventory inventory)
    {
        Inject(characterService);
        _inventory = inventory;
    }

    public override bool Check(IRequirement r)
    {
        if ((r.Name != REQUIREMENT_NAME && r.Name != REQUIREMENT_EXCEPT_NAME)) return false;
        if (!_inited)
        {
            _playableInstances = Characters.GetPlayableInstances();
            var owned = _playableInstances.Select(h => h.Template.Id).ToHashSet();
            _playableTemplates = Characters.GetPlayableTemplates().Where(t => !owned.Contains(t.Id)).ToList();
            // The excepted hero leaves the list for good, so this visitor must not be reused for a
            // requirement with another name or exception.
            if (r.Name == REQUIREMENT_EXCEPT_NAME && r.Args?.EntityId is { } except) _playableTemplates.RemoveAll(t => t.Id == except);
            // Keeps the list current without another roster query: a hero unlocked later is taken
            // out by its template id.
            Characters.OnCharacterUnlocked += (hero, _) => _playableTemplates.RemoveAll(t => t.Id == hero.Template.Id);
            _inited = true;
        }
        return _playableTemplates.Any(t => t.UnlockCost != null && _inventory.IsHasItems(t.UnlockCost));
    }

    public override object[] GetParamsRequirement(IRequirement requirement) => [string.Empty];
}

/// <summary>"gunLevel": the named gun's level, written into the progress.</summary>
public sealed class GunLevelVisitor : RequirementVisitorBase<IRequirement>
{
    private IWeaponSystem? _weaponSystem;
    private IWeapon? _weapon;

    public void Inject(IWeaponSystem weaponSystem) => _weaponSystem = weaponSystem;

    public override bool Check(IRequirement r)
    {
        if (r.Name != RequirementKinds.GunLevel) return false;
        // The gun is searched for until found and then kept; without a weapon system, an id or a
        // matching gun the check fails and the progress is left alone.
        if (_weapon == null && r.Args?.EntityId is { } id && _weaponSystem?.WeaponsMap.TryGetValue(id, out var gun) == true) _weapon = gun;
        if (_weapon == null) return false;
        r.SetProgress(_weapon.Level);
        return HeroRequirementVisitors.Holds(r, _weapon.Level);
    }

    /// <summary>
    /// The name comes from the gun that Check found, so it is empty between the tags until then.
    /// </summary>
    public override object[] GetParamsRequirement(IRequirement r) =>
        ["<uppercase>" + (_weapon?.Name ?? string.Empty) + "</uppercase>", FirstOperandText(r)];
}

/// <summary>"gunLevelUpgradeAny": gun upgrades counted after the requirement starts.</summary>
public sealed class GunLevelUpgradeAnyVisitor : RequirementVisitorBase<IRequirement>
{
    private IWeaponSystem? _weaponSystem;
    private IRequirement? _requirement;

    public void Inject(IWeaponSystem weaponSystem) => _weaponSystem = weaponSystem;

    /// <summary>
    /// Inject must come first: without a weapon system the loop runs over nothing and no upgrade is
    /// counted. Only guns in the map at this moment are attached.
    /// </summary>
    public override void SubscribeUpdateProgress(IRequirement requirement)
    {
        _requirement = requirement;
        foreach (var gun in _weaponSystem?.WeaponsMap.Values ?? []) gun.UpgradeWeapon += Count;
    }

    public override void UnsubscribeUpdateProgress()
    {
        foreach (var gun in _weaponSystem?.WeaponsMap.Values ?? []) gun.UpgradeWeapon -= Count;
    }

    private void Count(IWeapon _) => _requirement?.AddProgress(1);

    public override bool Check(IRequirement r)
    {
        if (r.Name != RequirementKinds.GunLevelUpgradeAny || r.Args == null) return false;
        if (!HeroRequirementVisitors.Holds(r, r.Progress)) return false;
        UnsubscribeUpdateProgress();
        return true;
    }

    public override object[] GetParamsRequirement(IRequirement requirement) => [FirstOperandText(requirement)];
}

/// <summary>"characterLevel": the main character's level, written into the progress.</summary>
public sealed class CharacterLevelVisitor : RequirementVisitorBase<IRequirement>
{
    private ICharacterStats? _characterStats;

    public void Inject(ICharacterStats characterStats) => _characterStats = characterStats;

    /// <summary>
    /// Without injected stats the check fails and the progress keeps its value. Otherwise the
    /// current level overwrites it, also when the requirement is not met.
    /// </summary>
    public override bool Check(IRequirement r)
    {
        if (r.Name != RequirementKinds.CharacterLevel || _characterStats == null) return false;
        r.SetProgress(_characterStats.Level);
        return HeroRequirementVisitors.Holds(r, _characterStats.Level);
    }

    public override object[] GetParamsRequirement(IRequirement requirement) => [FirstOperandText(requirement)];
}

/// <summary>"characterLevelUpgrade": main-character upgrades counted after the requirement starts.</summary>
public sealed class CharacterLevelUpgradeAnyVisitor : RequirementVisitorBase<IRequirement>
{
    private ICharacterStats? _characterStats;
    private IRequirement? _requirement;

    public void Inject(ICharacterStats characterStats) => _characterStats = characterStats;

    /// <summary>
    /// The requirement is stored either way, but the event is attached only if Inject has supplied
    /// the stats, so call Inject before this.
    /// </summary>
    public override void SubscribeUpdateProgress(IRequirement requirement)
    {
        _requirement = requirement;
        if (_characterStats != null) _characterStats.UpgradeLevel += Count;
    }

    public override void UnsubscribeUpdateProgress()
    {
        if (_characterStats != null) _characterStats.UpgradeLevel -= Count;
    }

    private void Count(ICharacterStats _) => _requirement?.AddProgress(1);

    /// <summary>
    /// Compares the counted progress and not the character's level: with a progress of 2 the
    /// operands are tested against 2, even if the character is at level 30.
    /// </summary>
    public override bool Check(IRequirement r)
    {
        if (r.Name != RequirementKinds.CharacterLevelUpgrade || r.Args == null) return false;
        if (!HeroRequirementVisitors.Holds(r, r.Progress)) return false;
        UnsubscribeUpdateProgress();
        return true;
    }

    public override object[] GetParamsRequirement(IRequirement requirement) => [FirstOperandText(requirement)];
}
