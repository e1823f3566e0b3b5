using Orv.BattleService.Runtime.BattleView.UI;
using Orv.CharacterService.Abstractions;
using Orv.Content.GameUi.Portraits;
using Orv.Content.ModelKit;
using Orv.Engine;

namespace Orv.Game.Content.Scenes.Battle;

/// <summary>
/// The pictures of the battle's HUDs: busts of the heroes in their figures' clothes, the player's own character, and
/// the enemy leader, each filmed once by the people studio and held for the battle scene.
/// </summary>
public sealed class BattlePortraits : IBattlePortraits
{
    private readonly World _world;
    private readonly Func<string, ICharacterTemplate?> _templates;
    private readonly Dictionary<string, string> _keys = new(StringComparer.Ordinal);

    public BattlePortraits(World world, Func<string, ICharacterTemplate?> templates)
    {
        _world = world;
        _templates = templates;
    }

    public string? HeroAvatar(string assetId)
    {
        if (_keys.TryGetValue("hero " + assetId, out var known)) return known;
        var template = _templates(assetId);
        if (template == null) return null;
        var look = HeroFigures.Look(BattleFigures.LookOf(template));
        return Take("hero " + assetId, look);
    }

    public string? UserAvatar(string assetId)
    {
        if (_keys.TryGetValue("user " + assetId, out var known)) return known;
        var look = assetId == BattlerHUD.PLAYER_AVATAR_ID ? StreetPeople.Player : StreetPeople.GangBoss;
        return Take("user " + assetId, look);
    }

    private string Take(string key, CharacterLook look)
    {
        var picture = new PersonPicture("battle " + key, look, PersonFraming.Bust);
        var sprite = PeoplePortraitStudio.Of(_world).Show(picture);
        _keys[key] = sprite;
        return sprite;
    }
}
