namespace Orv.BattlerFramework.InputModels.Enums;

/// <summary>State of the whole battle.</summary>
public enum BattleState
{
    None = 0,
    Creating = 1,
    Running = 2,
    HostWin = 3,
    HostLose = 4,
    TimeIsUp = 5,
}

/// <summary>State of one ability of a character.</summary>
public enum BattleAbilityState
{
    None = 0,
    Reloading = 1,
    Available = 2,
    Applying = 3,
    Used = 4,
}

/// <summary>The ability slots of a character; a hero has at most one ability of each kind.</summary>
public enum AbilityType
{
    None = 0,
    Default = 1,
    Ultra = 2,
    SoloBuff = 3,
    Civil = 4,
    TeamBuff = 5,
}

public enum CharacterStatType
{
    None = 0,
    HP = 1,
    DEF = 2,
    ATK = 3,
}

public enum CharacterClassType
{
    None = 0,
    Bruiser = 1,
    Killer = 2,
    Bomber = 3,
}

public enum AbilityTargetFilterType
{
    None = 0,
    Self = 1,
    LiveTeammates = 2,
    LiveEnemies = 3,
}

public enum AbilityTargetSortType
{
    None = 0,
    Closest = 1,
    Farthest = 2,
    MaxHealth = 3,
    MinHealth = 4,
    Random = 5,
}

public enum AbilityTargetSourceType
{
    None = 0,
    Self = 1,
    Target = 2,
}

public enum AbilityBuffType
{
    None = 0,
    Stun = 1,
    BlockStun = 2,
    Speed = 3,
    Fire = 4,
    Skull = 5,
    Bleed = 6,
    Hero5Hit = 105,
    HitIncreaser = 110,
    Hp = 201,
    Def = 202,
    Atk = 203,
}

public enum AbilityDamageType
{
    None = 0,
    Physical = 1,
    Fire = 2,
}

public enum AbilityMultiplierType
{
    None = 0,
    TargetOnFire = 1,
    LiveTargets = 2,
    SecondsWithoutDamage = 3,
    DistanceToTarget = 4,
    TargetOnBleed = 5,
    HasHero5Hit = 105,
    HitIncreaser = 110,
    Random15 = 201,
}

/// <summary>Kinds of skill behaviour in the hero skill data; bonus behaviours give no battle behaviour.</summary>
public enum AbilityBehaviorType
{
    None = 0,
    StatChange = 1,
    Buff = 2,
    Bonus = 3,
}
