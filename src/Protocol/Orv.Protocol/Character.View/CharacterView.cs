/*
 * Carries the character level inside GetCharacterResponse, which may hold none.
 */
namespace Character.View;

public record CharacterView(int CharacterLevel);
