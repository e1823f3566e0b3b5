namespace Orv.Ui.Platform;

/// <summary>What a haptic feedback is for: each kind has its own pattern.</summary>
public enum VibrationType
{
    None = 0,
    PlayerShootRevolver = 1,
    PlayerShootAK = 2,
    PlayerShootSniperRifle = 3,
    PlayerShootGoldenAk = 4,
    PlayerShootTank = 5,
    PlayerDamage = 10,
    PlayerDeath = 11,
    EnemyDamage = 12,
    Explosion = 20,
    ButtonClick = 30,
    PotFull = 40,
    PotDropItem = 41,
    PotStackItem = 42,
    ItemCollect = 50,
}

public interface IVibrationService
{
    void PlayVibration(VibrationType type);
}
