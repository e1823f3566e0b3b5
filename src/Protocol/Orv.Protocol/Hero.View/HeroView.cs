/*
 * Carries a hero's level, star counts and skill levels as one entry of the saved-state response.
 */
namespace Hero.View;

public record HeroView(long Id, int Level, int StarCount, int StarSegmentCount, IReadOnlyList<SkillProgressView>? Skills);

public record SkillProgressView(long SkillId, int Level);
