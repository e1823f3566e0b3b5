namespace Orv.BattlerFramework.InputModels.Enums;

public enum CharacterClassType
{
    None = 0,
    Bruiser = 1,
    Killer = 2,
    Bomber = 3,
}

public enum AbilityType
{
    Ultra = 0,
    SoloBuff = 1,
    Civil = 2,
    TeamBuff = 3,
    Passive = 4,
}

public enum StatType
{
    HP = 0,
    DEF = 1,
    ATK = 2,
}
