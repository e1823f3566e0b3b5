using Orv.Engine;
using Orv.Engine.Ui;
using Orv.Reward.Abstractions;

namespace Orv.Ui.Runtime;

/// <summary>
/// The game's icons by id: every window, HUD piece and list row takes its pictures from here, so one thing (a currency,
/// a stat, a close button) looks the same everywhere. Filled once at load by the content and kept as a world service.
/// </summary>
public sealed class IconsMap
{
    private readonly Dictionary<string, Sprite> _icons = new(StringComparer.Ordinal);

    /// <summary>The world's icons map (registered at load).</summary>
    public static IconsMap Of(World world) => world.Services.Get<IconsMap>();

    public IReadOnlyCollection<string> Ids => _icons.Keys;

    public void Add(string id, Sprite sprite)
    {
        ArgumentException.ThrowIfNullOrEmpty(id);
        ArgumentNullException.ThrowIfNull(sprite);
        if (!_icons.TryAdd(id, sprite)) throw new InvalidOperationException($"The icons map already holds an icon \"{id}\".");
    }

    public bool Contains(string id) => _icons.ContainsKey(id);

    /// <summary>The icon <paramref name="id"/>; an id the map does not hold fails naming it.</summary>
    public Sprite this[string id] => _icons.TryGetValue(id, out var sprite)
        ? sprite
        : throw new KeyNotFoundException($"The icons map holds no icon \"{id}\".");

    /// <summary>Fails naming the first of <paramref name="ids"/> the map does not hold.</summary>
    public void Require(IEnumerable<string> ids)
    {
        foreach (var id in ids)
            if (!_icons.ContainsKey(id)) throw new KeyNotFoundException($"The icons map holds no icon \"{id}\".");
    }
}

/// <summary>The ids of the icons the screens ask the <see cref="IconsMap"/> for.</summary>
public static class IconIds
{
    public const string Close = "close";
    public const string ArrowLeft = "arrow_left";
    public const string ArrowRight = "arrow_right";
    public const string ArrowDouble = "arrow_double";
    public const string Expand = "expand";
    public const string ChangeArrow = "change_arrow";
    public const string Star = "star";
    public const string StarEmpty = "star_empty";
    public const string Cash = "cash";
    public const string Gems = "gems";
    public const string Shard = "shard";
    /// <summary>The wild shards, one crystal per rarity: green (the first), blue, purple and gold.</summary>
    public const string ShardUniversal = "shard_universal";
    public const string ShardUniversalBlue = "shard_universal_blue";
    public const string ShardUniversalPurple = "shard_universal_purple";
    public const string ShardUniversalGold = "shard_universal_gold";
    /// <summary>The gacha ticket: a purple ticket card with a star.</summary>
    public const string Ticket = "ticket";
    public const string Building = "building";
    public const string Lock = "lock";
    public const string Resident = "resident";
    public const string ResidentSlot = "resident_slot";
    public const string Timer = "timer";
    public const string Attack = "attack";
    public const string Defense = "defense";
    public const string Health = "health";
    public const string ClassBruiser = "class_bruiser";
    public const string ClassKiller = "class_killer";
    public const string ClassBomber = "class_bomber";
    public const string ClassUnknown = "class_unknown";
    public const string SkillDefault = "skill_default";
    public const string SkillUltra = "skill_ultra";
    public const string SkillSoloBuff = "skill_solo_buff";
    public const string SkillCivil = "skill_civil";
    public const string SkillTeamBuff = "skill_team_buff";
    public const string SkillUnknown = "skill_unknown";
    public const string MoodHappy = "mood_happy";
    public const string MoodNeutral = "mood_neutral";
    public const string MoodSad = "mood_sad";
    public const string RarityC = "rarity_c";
    public const string RarityB = "rarity_b";
    public const string RarityA = "rarity_a";
    public const string RarityS = "rarity_s";
    public const string RarityNone = "rarity_none";
    public const string Restart = "restart";
    public const string Info = "info";
    public const string Rays = "rays";
    public const string Pause = "pause";
    public const string Hidden = "hidden";
    public const string PointingHand = "pointing_hand";
    public const string Music = "music";
    public const string Sound = "sound";
    public const string Vibration = "vibration";
    public const string GunPistol = "gun_pistol";
    public const string GunRevolver = "gun_revolver";
    public const string GunShotgun = "gun_shotgun";
    public const string GunSmg = "gun_smg";
    public const string GunRifle = "gun_rifle";
    /// <summary>A speech bubble's tail: white with an ink edge down both sides, open along its base where it joins the balloon.</summary>
    public const string BubbleTail = "bubble_tail";
    public const string Burst = "burst";
    /// <summary>A hand grenade: a segmented olive body under its fuse cap, the lever down its side and the pin's ring.</summary>
    public const string Grenade = "grenade";
    /// <summary>A turf held by a rival gang: a skull on a red disc.</summary>
    public const string EnemyTurf = "enemy_turf";
    /// <summary>Someone on the map with a job for the player: a speech bubble with an exclamation mark.</summary>
    public const string MissionGiver = "mission_giver";
    /// <summary>An offer that lasts only a while: a gift with a clock.</summary>
    public const string TimedOffer = "timed_offer";

    /// <summary>The picture of one building of the turf by its building id (drawn by the content for each building it
    /// places; ask <see cref="IconsMap.Contains"/> and fall back on <see cref="Building"/>).</summary>
    public static string BuildingOf(int buildingId) => "building_" + buildingId.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Every id above: the content must draw each.</summary>
    public static readonly IReadOnlyList<string> All =
    [
        Close, ArrowLeft, ArrowRight, ArrowDouble, Expand, ChangeArrow, Star, StarEmpty, Cash, Gems, Shard, ShardUniversal, ShardUniversalBlue, ShardUniversalPurple, ShardUniversalGold, Ticket, Building, Lock,
        Resident, ResidentSlot, Timer, Attack, Defense, Health, ClassBruiser, ClassKiller, ClassBomber, ClassUnknown, SkillDefault, SkillUltra,
        SkillSoloBuff, SkillCivil, SkillTeamBuff, SkillUnknown, MoodHappy, MoodNeutral, MoodSad, RarityC, RarityB, RarityA, RarityS, RarityNone,
        Restart, Info, Rays, Pause, Hidden, PointingHand, Music, Sound, Vibration, GunPistol, GunRevolver, GunShotgun, GunSmg, GunRifle,
        BubbleTail, Burst, Grenade, EnemyTurf, MissionGiver, TimedOffer,
    ];

    /// <summary>The rarity badge of a reward rarity: S for gold, A for purple, B for blue, C for green, the plain badge otherwise.</summary>
    public static string RarityBadge(RarityColor rarity) => rarity switch
    {
        RarityColor.Gold => RarityS,
        RarityColor.Purple => RarityA,
        RarityColor.Blue => RarityB,
        RarityColor.Green => RarityC,
        _ => RarityNone,
    };

    /// <summary>The icon of a hero class's badge.</summary>
    public static string HeroClass(Orv.BattlerFramework.InputModels.Enums.CharacterClassType type) => type switch
    {
        Orv.BattlerFramework.InputModels.Enums.CharacterClassType.Bruiser => ClassBruiser,
        Orv.BattlerFramework.InputModels.Enums.CharacterClassType.Killer => ClassKiller,
        Orv.BattlerFramework.InputModels.Enums.CharacterClassType.Bomber => ClassBomber,
        _ => ClassUnknown,
    };

    /// <summary>The icon of a skill by its kind.</summary>
    public static string SkillKind(Orv.BattlerFramework.InputModels.Enums.AbilityType type) => type switch
    {
        Orv.BattlerFramework.InputModels.Enums.AbilityType.Default => SkillDefault,
        Orv.BattlerFramework.InputModels.Enums.AbilityType.Ultra => SkillUltra,
        Orv.BattlerFramework.InputModels.Enums.AbilityType.SoloBuff => SkillSoloBuff,
        Orv.BattlerFramework.InputModels.Enums.AbilityType.Civil => SkillCivil,
        Orv.BattlerFramework.InputModels.Enums.AbilityType.TeamBuff => SkillTeamBuff,
        _ => SkillUnknown,
    };

    /// <summary>The icon of a price or reward item by its item type and id; null for items drawn from their own art.</summary>
    public static string? Item(string type, int id) => type switch
    {
        "material" when id == 1 => Cash,
        "premium" when id == 2 => Ticket,
        "premium" => Gems,
        "heroShard" => Shard,
        "heroShardUniversal" => WildShard(id),
        _ => null,
    };

    /// <summary>The wild shard of item id <paramref name="id"/> (1 green, 2 blue, 3 purple, 4 gold); the green one otherwise.</summary>
    public static string WildShard(int id) => id switch
    {
        2 => ShardUniversalBlue,
        3 => ShardUniversalPurple,
        4 => ShardUniversalGold,
        _ => ShardUniversal,
    };

    /// <summary>The wild shards' item ids, each drawn with its own <see cref="WildShard"/>.</summary>
    public static readonly IReadOnlyList<int> WildShardIds = [1, 2, 3, 4];
}

/// <summary>An image that shows icons of the <see cref="IconsMap"/> by id (a hero's class, a skill's kind), set by its template.</summary>
public sealed class IconView : Component
{
    public IconsMap? Icons { get; set; }
    public Image? Image { get; set; }

    /// <summary>The id shown last.</summary>
    public string? Shown { get; private set; }

    public void Show(string iconId)
    {
        Shown = iconId;
        if (Icons == null || Image == null) return;
        Image.Sprite = Icons[iconId];
    }
}
