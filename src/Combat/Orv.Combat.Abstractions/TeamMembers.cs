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
