namespace Orv.Core.Abstractions;

public enum CombatTeam
{
    None = 0,
    Enemies = 1,
    Allies = 2,
    Neutral = 3,
}

/// <summary>A combatant's side.</summary>
public interface ITeamMember
{
    CombatTeam TeamId { get; }
}

/// <summary>Takes the allies' team without writing <see cref="ITeamMember.TeamId"/>.</summary>
public interface ITeamMemberAlly : ITeamMember
{
    CombatTeam ITeamMember.TeamId => CombatTeam.Allies;
}

/// <summary>Takes the enemies' team without writing <see cref="ITeamMember.TeamId"/>.</summary>
public interface ITeamMemberEnemy : ITeamMember
{
    CombatTeam ITeamMember.TeamId => CombatTeam.Enemies;
}

/// <summary>Takes the neutral team (destroyable objects) without writing <see cref="ITeamMember.TeamId"/>.</summary>
public interface ITeamMemberNeutral : ITeamMember
{
    CombatTeam ITeamMember.TeamId => CombatTeam.Neutral;
}
