using Orv.Engine;

namespace Orv.Core.Abstractions;

public enum CombatTeam
{
    None = 0,
    Enemies = 1,
    Allies = 2,
    Neutral = 3,
}

public interface ITeamMember
{
    CombatTeam TeamId { get; }
}

/// <summary>Takes the allies' team without writing <see cref="ITeamMember.TeamId"/>.</summary>
public interface ITeamMemberAlly : ITeamMember
{
    CombatTeam ITeamMember.TeamId => CombatTeam.Allies;
}

public interface ITeamMemberEnemy : ITeamMember
{
    CombatTeam ITeamMember.TeamId => CombatTeam.Enemies;
}

public interface ITeamMemberNeutral : ITeamMember
{
    CombatTeam ITeamMember.TeamId => CombatTeam.Neutral;
}

/// <summary>Something that takes damage and can die.</summary>
public interface IDamageable : ITeamMember
{
    float HitPoint { get; }
    Transform TargetPoint { get; }
    void ApplyDamage(float damage);
    bool IsFatalDamage(float damage);
    bool IsDead { get; }
    event Action<IDamageable> Died;
    float TargetIndicatorScale => 1f;
}

public interface IEnemy : IDamageable
{
    SceneObject SceneObject { get; }
    Transform Transform => SceneObject.Transform;
}

/// <summary>The full-screen fader of a combat or race scene.</summary>
public interface ICombatFader
{
    void ShowImmediately();
    void HideImmediately();
}
