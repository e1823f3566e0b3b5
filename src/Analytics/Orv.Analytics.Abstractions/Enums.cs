/*
 * Names the choices that analytics calls take as arguments, such as a mission's outcome, an
 * advertisement's kind or a step of the loading. Analytics hands values such as ActionType to the
 * client as enum values, while a LoadingStep goes out as its member name, so renaming a step
 * changes the reported text. LoadingReason is no argument: Analytics derives it from its own flags
 * and compares its name with the previous one.
 */
namespace Orv.Analytics.Abstractions;

public enum ActionType
{
    Start = 0,
    SkipTime = 1,
    Complete = 2,
    Failed = 3,
    Exit = 4,
    GetReward = 5,
}

public enum MainQuestType
{
    Daily = 0,
    Growth = 1,
    Reputation = 2,
    Chapter = 3,
    Offer = 4,
    TimedPack = 5,
    HeroStory = 6,
    Unknown = 7,
}

public enum GachaChetType
{
    Hero_gacha_Bonus = 0,
    Hero_gacha = 1,
}

public enum CharacterUpgradeType
{
    Summon = 0,
    Level = 1,
    Stars = 2,
    Skill1 = 3,
    Skill2 = 4,
    Skill3 = 5,
    Skill4 = 6,
    UnknownSkill = 7,
}

public enum UnitType
{
    Player = 0,
    Weapon = 1,
}

public enum AdType
{
    Interstitial = 0,
    Rewarded = 1,
}

public enum PlacementType
{
    Buff = 0,
    Revive = 1,
    SkipTimer = 2,
    TakeMoney = 3,
    Build = 4,
    UpgradeWeapon = 5,
    UpgradePlayer = 6,
    x2reward = 7,
    Interstitial = 8,
}

/// <summary>Steps of the application's loading reported to analytics.</summary>
public enum LoadingStep
{
    Start = 0,
    Index = 1,
    Configs = 2,
    Registration = 3,
    Login = 4,
    UserData = 5,
    AcceptPrivacy = 6,
    Finish = 7,
}

/// <summary>Why a loading runs.</summary>
public enum LoadingReason
{
    Start = 0,
    Common = 1,
    AfterError = 2,
    AfterLongPause = 3,
}

public enum UnitId
{
    Player = 0,
    Revolver = 1,
    AK = 2,
    Sniper = 3,
    Shotgun = 4,
    SMG = 5,
}
