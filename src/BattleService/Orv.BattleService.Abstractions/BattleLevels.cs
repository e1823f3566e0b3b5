namespace Orv.BattleService.Abstractions;

public interface IBattleLevel
{
    long Id { get; }
    IBattleLocation? Location { get; }
}

public interface IBattleLocation
{
    /// <summary>Content key of the battle scene.</summary>
    string SceneId { get; }
}

public interface IBattleService
{
    IBattleLevel? GetBattleLevel(long id);
}
