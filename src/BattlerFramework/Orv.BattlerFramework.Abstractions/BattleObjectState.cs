namespace Orv.BattlerFramework;

/// <summary>State of one battle object.</summary>
public enum BattleObjectState
{
    None = 0,
    Idle = 1,
    Move = 2,
    Attack = 3,
    Stun = 4,
    Dead = 5,
    Win = 6,
    Lose = 7,
}
