/*
 * Names the game's sounds and music for callers of the audio manager, once as an obsolete enum and
 * once as string constants. A constant goes straight to Play(string id) or Stop(string id), which
 * look it up in the manager's sound table by exact, case-sensitive match. An enum value first
 * passes through AudioManager.GetNameFromType, which builds the same kind of id from the member's
 * name, so the spelling of members and constants must stay in step with the table's row names.
 * Nothing here tells music from effects: the SoundType of the table row decides that. The nested
 * Music class gives places their own names for ids declared above it.
 */
namespace Orv.AudioSystem.Abstractions;

/// <summary>
/// The older way to name a sound; its name in snake case after "sound_" is the sound's text id
/// (<c>OnClickButton</c> is "sound_on_click_button").
/// </summary>
[Obsolete("Use string id instead: Play(string id)")]
public enum SfxType
{
    /// <summary>
    /// The numbers take no part in the id, which comes from ToString, so renaming a member changes
    /// the sound it finds while renumbering changes what a stored number means. Zero is also the
    /// enum's default, so an SfxType that was never set asks for "sound_bg_music".
    /// </summary>
    BgMusic = 0,
    OnClickButton = 1,
    RevolverShoot = 2,
    ChangeWeapon = 3,
    /// <summary>
    /// Becomes "sound_shoot", not "sound_ak_shoot". The word pattern needs at least one lower-case
    /// letter after an optional capital, so "A" and "K" match nothing and only "Shoot" is left.
    /// SoundIds.Shoot holds that same id.
    /// </summary>
    AKShoot = 4,
    SniperShoot = 5,
    PlayerDeath = 6,
    QuestComplete = 7,
    HitMelee = 8,
    CollectItem = 9,
    RaidSound = 10,
    UpgradeStat = 11,
    EnergyTakeSound = 12,
    Step = 13,
    BombBlink = 14,
    Explode = 15,
    WomenVoice = 16,
    ShotgunShoot = 17,
    /// <summary>
    /// The underscore matches neither words nor digits and is skipped; the join then puts its own
    /// between the pieces "enemy", "died" and "1", giving "sound_enemy_died_1". EnemyDied1 would
    /// give the same id.
    /// </summary>
    EnemyDied_1 = 18,
    EnemyDied_2 = 19,
    EnemyDied_3 = 20,
    EnemyDied_4 = 21,
    MenuBackground = 22,
    GhettoBackground = 23,
    ParkBackground = 24,
    CombatBackground = 25,
    BossBatHit = 26,
    ThrowItem = 27,
    GrenadeExplosion = 28,
    BarrelExplosion = 29,
    GeneratorExplosion = 30,
    GasExplosion = 31,
    EnemiesAgro = 32,
    PlayerRevive = 33,
    PlayerLowHpLoop = 34,
    MissionCompleted = 35,
    QuestFlip = 36,
    DestroyItem = 37,
    BossBatWhoosh = 38,
    PickupItem = 39,
    /// <summary>
    /// A run of digits counts as a word of its own, so the id is "sound_win_2" and not
    /// "sound_win2".
    /// </summary>
    Win2 = 40,
    Win4 = 41,
    WinResourcesAppears = 42,
    WinResourcesAway = 43,
    WoodenUnitsDestroy = 44,
    MenuGym = 45,
    MenuGunshop = 46,
    MenuPharmacy = 47,
    MenuGarage = 48,
    MenuNightclub = 49,
    UpLeaderboard = 50,
    ClickRank = 51,
    Capacity = 52,
    UnlockBusiness = 53,
    CloseWidget = 54,
    Win1 = 55,
    Win3 = 56,
    JumpOver = 57,
    BarrelHitSfx = 58,
    RightStep = 59,
    LeftStep = 60,
    ClaimButton = 61,
    ClickAnyBusiness = 62,
    ClickMedkitUnlock = 63,
    ClickMedkitProduce = 64,
    ClickWeaponUpgrade = 65,
    ClickWeaponSlot = 66,
    ClickPlayerUpgrade = 67,
    PlayerDiedVoice = 68,
    PickupMedkit = 69,
    GunPickup = 70,
    GunReload = 71,
    CarKickdown = 72,
    BossJump = 73,
    BossCombatBackground = 74,
    TwinsBossAppear = 75,
    /// <summary>
    /// The single "f" is a word because the capital in the pattern is optional, giving
    /// "sound_enemy_died_f". With a capital F the last piece would be dropped and the id would be
    /// "sound_enemy_died".
    /// </summary>
    EnemyDied_f = 76,
}

/// <summary>
/// The text ids of the game's sounds and music, as the audio manager's sound table names them. Every id here has a
/// sound; the music of each place loops until its place is left.
/// </summary>
public static class SoundIds
{
    /// <summary>
    /// These are compile-time constants, copied into the assemblies that use them, so a changed
    /// value reaches callers only after they are rebuilt. A value that differs from its table row
    /// even in letter case plays nothing and logs no error.
    /// </summary>
    public const string BgMusic = "sound_bg_music";
    public const string OnClickButton = "sound_on_click_button";
    public const string RevolverShoot = "sound_revolver_shoot";
    public const string ChangeWeapon = "sound_change_weapon";
    /// <summary>
    /// Reached from the enum through AKShoot, whose leading capitals are lost in the conversion;
    /// the id has to stay without them for both routes to find one row.
    /// </summary>
    public const string Shoot = "sound_shoot";
    public const string SniperShoot = "sound_sniper_shoot";
    public const string PlayerDeath = "sound_player_death";
    public const string QuestComplete = "sound_quest_complete";
    /// <summary>
    /// Also what PlayKick plays, with no cooldown.
    /// </summary>
    public const string HitMelee = "sound_hit_melee";
    public const string CollectItem = "sound_collect_item";
    public const string RaidSound = "sound_raid_sound";
    public const string UpgradeStat = "sound_upgrade_stat";
    public const string EnergyTakeSound = "sound_energy_take_sound";
    public const string Step = "sound_step";
    public const string BombBlink = "sound_bomb_blink";
    public const string Explode = "sound_explode";
    public const string WomenVoice = "sound_women_voice";
    public const string ShotgunShoot = "sound_shotgun_shoot";
    public const string EnemyDied1 = "sound_enemy_died_1";
    public const string EnemyDied2 = "sound_enemy_died_2";
    public const string EnemyDied3 = "sound_enemy_died_3";
    public const string EnemyDied4 = "sound_enemy_died_4";
    public const string MenuBackground = "sound_menu_background";
    public const string GhettoBackground = "sound_ghetto_background";
    public const string ParkBackground = "sound_park_background";
    public const string CombatBackground = "sound_combat_background";
    public const string BossBatHit = "sound_boss_bat_hit";
    public const string ThrowItem = "sound_throw_item";
    public const string GrenadeExplosion = "sound_grenade_explosion";
    public const string BarrelExplosion = "sound_barrel_explosion";
    public const string GeneratorExplosion = "sound_generator_explosion";
    public const string GasExplosion = "sound_gas_explosion";
    /// <summary>
    /// PlayEnemyAgro plays this at most once per EnemyAgroTime, 10 seconds by default. Passing the
    /// id to Play directly neither checks nor starts that cooldown.
    /// </summary>
    public const string EnemiesAgro = "sound_enemies_agro";
    public const string PlayerRevive = "sound_player_revive";
    public const string PlayerLowHpLoop = "sound_player_low_hp_loop";
    public const string MissionCompleted = "sound_mission_completed";
    public const string QuestFlip = "sound_quest_flip";
    public const string DestroyItem = "sound_destroy_item";
    public const string BossBatWhoosh = "sound_boss_bat_whoosh";
    public const string PickupItem = "sound_pickup_item";
    public const string Win2 = "sound_win_2";
    public const string Win4 = "sound_win_4";
    public const string WinResourcesAppears = "sound_win_resources_appears";
    public const string WinResourcesAway = "sound_win_resources_away";
    public const string WoodenUnitsDestroy = "sound_wooden_units_destroy";
    public const string MenuGym = "sound_menu_gym";
    public const string MenuGunshop = "sound_menu_gunshop";
    public const string MenuPharmacy = "sound_menu_pharmacy";
    public const string MenuGarage = "sound_menu_garage";
    public const string MenuNightclub = "sound_menu_nightclub";
    public const string UpLeaderboard = "sound_up_leaderboard";
    public const string ClickRank = "sound_click_rank";
    public const string Capacity = "sound_capacity";
    public const string UnlockBusiness = "sound_unlock_business";
    public const string CloseWidget = "sound_close_widget";
    public const string Win1 = "sound_win_1";
    public const string Win3 = "sound_win_3";
    public const string JumpOver = "sound_jump_over";
    /// <summary>
    /// PlayShotHit plays this id and then ignores calls until HitTime has passed: at the default 5
    /// seconds, hits at 0 and 3 seconds give one sound. The cooldown starts before the lookup, so
    /// it runs even when nothing is heard.
    /// </summary>
    public const string BarrelHitSfx = "sound_barrel_hit_sfx";
    public const string RightStep = "sound_right_step";
    public const string LeftStep = "sound_left_step";
    public const string ClaimButton = "sound_claim_button";
    public const string ClickAnyBusiness = "sound_click_any_business";
    public const string ClickMedkitUnlock = "sound_click_medkit_unlock";
    public const string ClickMedkitProduce = "sound_click_medkit_produce";
    public const string ClickWeaponUpgrade = "sound_click_weapon_upgrade";
    public const string ClickWeaponSlot = "sound_click_weapon_slot";
    public const string ClickPlayerUpgrade = "sound_click_player_upgrade";
    public const string PlayerDiedVoice = "sound_player_died_voice";
    public const string PickupMedkit = "sound_pickup_medkit";
    public const string GunPickup = "sound_gun_pickup";
    public const string GunReload = "sound_gun_reload";
    public const string CarKickdown = "sound_car_kickdown";
    public const string BossJump = "sound_boss_jump";
    public const string BossCombatBackground = "sound_boss_combat_background";
    public const string TwinsBossAppear = "sound_twins_boss_appear";
    public const string EnemyDiedF = "sound_enemy_died_f";

    /// <summary>The car alarm an explosion chain sets off.</summary>
    public const string CarAlarm = "sound_car_alarm";
    /// <summary>A fire crackling in an oil drum, looping where it burns.</summary>
    public const string FireLoop = "sound_fire_loop";

    /// <summary>Frogs at a pond, played by the scene's trigger zone when the player walks in.</summary>
    public const string PondFrog = "sound_pond_frog";

    /// <summary>The race's music.</summary>
    public const string RaceBackground = "sound_race_background";

    /// <summary>The shop's music: the bank and the offer windows.</summary>
    public const string ShopBackground = "sound_shop_background";

    /// <summary>The gacha window's music.</summary>
    public const string GachaBackground = "sound_gacha_background";

    /// <summary>
    /// The ids from here to the end of this group have no SfxType value, so they are played by text
    /// id.
    /// </summary>
    public const string BankOpen = "sound_bank_open";
    public const string OfferOpen = "sound_offer_open";
    public const string OfferWhoosh = "sound_offer_whoosh";
    public const string OfferVoice = "sound_offer_voice";
    public const string GachaOpenClick = "sound_gacha_open_click";
    public const string GachaBoom = "sound_gacha_boom";
    public const string GachaCardsOpened = "sound_gacha_cards_opened";
    public const string GachaCompleteClick = "sound_gacha_complete_click";
    public const string HeroUnlocked = "sound_hero_unlocked";
    public const string HeroWindowOpen = "sound_hero_window_open";

    /// <summary>The music of each place: the load screen, the turf map, a street mission, a squad battle, a race.</summary>
    public static class Music
    {
        /// <summary>
        /// A load screen can ask for its music before the banks are loaded. For a row marked as
        /// music, Play then queues the id and starts it once loading completes; other sounds asked
        /// for that early are dropped.
        /// </summary>
        public const string LoadScreen = BgMusic;
        /// <summary>
        /// The same string as MenuBackground, so both names reach one table row, and stopping
        /// either takes that row's instance off the music stack.
        /// </summary>
        public const string Turf = MenuBackground;
        public const string StreetMission = GhettoBackground;
        public const string SquadBattle = CombatBackground;
        public const string Race = RaceBackground;
        public const string Boss = BossCombatBackground;
        public const string Shop = ShopBackground;
        public const string Gacha = GachaBackground;
    }
}
