namespace Orv.Core.Runtime.Enemies;

/// <summary>The states of a classic enemy (and of the bosses built on it).</summary>
public enum EnemyState
{
    Idle = 0,
    WalkToPatrolPoint = 1,
    MoveToTarget = 2,
    RunToPatrolPoint = 3,
    Attack = 4,
    Death = 5,
    RechargeWeapon = 6,
    SecondAttack = 7,
    Aiming = 8,
    CommitAim = 9,
    GoingAroundPlayer = 10,
    Stun = 11,
}

/// <summary>The kinds of classic enemy and boss, as spawners and their templates name them.</summary>
public enum EnemyType
{
    AxeEnemy = 0,
    BaseBallBitEnemy = 1,
    GunEnemy = 2,
    AkEnemy = 3,
    GrenadeEnemy = 4,
    SniperEnemy = 5,
    JumpBoss = 6,
    ShotgunBoss = 7,
    ChargerBoss = 8,
}
