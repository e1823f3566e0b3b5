/*
 * Builds one private table of sounds and derives the rest from it: the bank of playable events,
 * the manager's id table and the id lookups. Each row carries a delegate that makes its samples,
 * and the bank wraps that delegate in a buffer factory, so building the bank renders nothing.
 * Music rows go through a shared lazy loop, so the prewarming worker and a playing event use one
 * rendering. The static fields depend on their order, since the table reads the loops while the
 * class initializes. Publish puts the finished banks into the content catalogue.
 */
using Orv.AudioSystem.Abstractions;
using Orv.Engine;
using Orv.Engine.Audio;
using R = Orv.AudioSystem.Runtime.Sounds.EffectRecipes;

namespace Orv.AudioSystem.Runtime.Sounds;

/// <summary>
/// The game's sounds: every text id of <see cref="SoundIds"/> with the sound event it plays, the banks that hold
/// those events and the audio manager's sound table. All sounds are made in code (<see cref="EffectRecipes"/>,
/// <see cref="MusicComposer"/>) the first time they play; none comes from a file.
/// </summary>
public static class GameSounds
{
    /// <summary>
    /// Serves both as the bank's own name and as its catalogue key, so the duplicate check in
    /// Publish depends on the two staying the same.
    /// </summary>
    public const string BankName = "Game";
    public const string StringsBankName = "Game.strings";

    /// <summary>The snapshot whose playing lowers the background behind dialogues and story screens.</summary>
    public const string BackgroundFadeOutSnapshot = "event:/Snapshots/BackgroundFadeOut";

    /// <summary>Seconds a place's music takes to come in, and to go when another takes over.</summary>
    public const float MusicFadeInSeconds = 1.5f;
    /// <summary>
    /// Equal to the fade-in, so when one place's music replaces another both ramps last 1.5
    /// seconds. Only music events get these two values; effects fade out in 0.2 seconds.
    /// </summary>
    public const float MusicFadeOutSeconds = 1.5f;

    /// <summary>
    /// Decides the channel in CreateBank and the sound type in CreateTable. Ui and Sfx both become
    /// SoundType.Sound there and part ways only in the channel; Music also gets its own event
    /// settings.
    /// </summary>
    private enum Kind
    {
        Ui,
        Sfx,
        Music,
    }

    /// <summary>
    /// One row of the table. Make runs when a buffer is wanted, not when the row is built. Seconds
    /// is filled for music only and Positional is read for the other kinds only; music loops
    /// whatever Loop says, because CreateBank sets it outright.
    /// </summary>
    private sealed record Entry(string Id, Kind Kind, string Event, Func<float[]> Make, bool Loop = false, float Volume = 1f, float? Seconds = null, bool Positional = false);

    /// <summary>One composed loop, made once per process (on a worker thread when <see cref="PrewarmMusic"/> asked first).</summary>
    private sealed class Composed(Func<float[]> compose, float seconds)
    {
        /// <summary>
        /// With this mode one thread composes and others asking meanwhile wait for its result, so a
        /// place opened during prewarming does not compose the loop a second time. An exception
        /// from the composer is kept and thrown again at each later read.
        /// </summary>
        private readonly Lazy<float[]> _samples = new(compose, LazyThreadSafetyMode.ExecutionAndPublication);

        /// <summary>
        /// Known without composing, which lets the bank state an event's length while the samples
        /// do not exist yet.
        /// </summary>
        public float Seconds { get; } = seconds;

        public float[] Samples => _samples.Value;
    }

    /// <summary>
    /// Each loop pairs a composer method with the length field of the same piece. The two must
    /// belong together, as nothing here compares the stated seconds with the samples made.
    /// </summary>
    private static readonly Composed LoadScreenLoop = new(MusicComposer.LoadScreen, MusicComposer.LoadScreenSeconds);
    private static readonly Composed TurfLoop = new(MusicComposer.Turf, MusicComposer.TurfSeconds);
    private static readonly Composed StreetLoop = new(MusicComposer.StreetMission, MusicComposer.StreetMissionSeconds);
    private static readonly Composed BattleLoop = new(MusicComposer.SquadBattle, MusicComposer.SquadBattleSeconds);
    private static readonly Composed RaceLoop = new(MusicComposer.Race, MusicComposer.RaceSeconds);
    private static readonly Composed BossLoop = new(MusicComposer.Boss, MusicComposer.BossSeconds);
    private static readonly Composed ShopLoop = new(MusicComposer.Shop, MusicComposer.ShopSeconds);
    /// <summary>
    /// The order is the order of composing in PrewarmMusic. A new loop has to be added here too, or
    /// it is composed only when first played.
    /// </summary>
    private static readonly Composed[] Loops = [LoadScreenLoop, TurfLoop, StreetLoop, BattleLoop, RaceLoop, BossLoop, ShopLoop];
    private static int _prewarmed;

    /// <summary>
    /// Composes every music loop on a worker thread, the load screen's first, so that no place waits for its music
    /// (a loop takes a few hundred milliseconds to make). Once per process; only worth it where sound is heard.
    /// </summary>
    public static void PrewarmMusic()
    {
        // Exchange returns the previous value, so the first caller sees 0 and goes on while later
        // or simultaneous callers see 1 and leave.
        if (Interlocked.Exchange(ref _prewarmed, 1) == 1) return;
        // The caller does not wait for the task. Loops are made one after another on a single
        // worker, and each becomes usable as soon as it is done.
        _ = Task.Run(() =>
        {
            foreach (var loop in Loops) _ = loop.Samples;
        });
    }

    /// <summary>
    /// Must stay below the loop fields: static initializers run from top to bottom, and Build reads
    /// each loop's Seconds at once. Placed above them it would meet null loops and the class would
    /// fail to initialize.
    /// </summary>
    private static readonly Entry[] Entries = Build();

    private static Entry[] Build()
    {
        var list = new List<Entry>();
        void Ui(string id, string name, Func<float[]> make, float volume = 1f) => list.Add(new Entry(id, Kind.Ui, "event:/UI/" + name, make, Volume: volume));
        void Fx(string id, string name, Func<float[]> make, bool loop = false, float volume = 1f, bool positional = false) =>
            list.Add(new Entry(id, Kind.Sfx, "event:/SFX/" + name, make, loop, volume, Positional: positional));
        // Samples sits inside a lambda and is composed later, while Seconds is read immediately.
        // The default volume of 0.55 keeps music under the effects, whose default is 1.
        void Music(string id, string name, Composed loop, float volume = 0.55f) =>
            list.Add(new Entry(id, Kind.Music, "event:/Music/" + name, () => loop.Samples, true, volume, loop.Seconds));

        Music(SoundIds.Music.LoadScreen, "LoadScreen", LoadScreenLoop);
        Music(SoundIds.Music.Turf, "Turf", TurfLoop);
        // The park has its own event path but shares the turf's loop, so both events draw on one
        // rendering. The gacha shares the shop's loop in the same way.
        Music(SoundIds.ParkBackground, "Park", TurfLoop);
        Music(SoundIds.Music.StreetMission, "Street", StreetLoop);
        Music(SoundIds.Music.SquadBattle, "SquadBattle", BattleLoop);
        Music(SoundIds.Music.Race, "Race", RaceLoop);
        Music(SoundIds.Music.Boss, "Boss", BossLoop);
        Music(SoundIds.Music.Shop, "Shop", ShopLoop, 0.5f);
        Music(SoundIds.Music.Gacha, "Gacha", ShopLoop, 0.5f);

        // Unlike music, effects have no cache in this class: each run of an event's buffer factory
        // calls the recipe again.
        Ui(SoundIds.OnClickButton, "OnClickButton", () => R.Click(1400f));
        Ui(SoundIds.ClickRank, "ClickRank", () => R.Click(1700f));
        Ui(SoundIds.ClickAnyBusiness, "ClickAnyBusiness", () => R.Click(1200f));
        Ui(SoundIds.ClickMedkitUnlock, "ClickMedkitUnlock", () => R.Chime(79, 84));
        Ui(SoundIds.ClickMedkitProduce, "ClickMedkitProduce", () => R.Chime(76, 81));
        Ui(SoundIds.ClickWeaponUpgrade, "ClickWeaponUpgrade", () => R.Chime(72, 79, 84));
        Ui(SoundIds.ClickWeaponSlot, "ClickWeaponSlot", () => R.Click(1000f));
        Ui(SoundIds.ClickPlayerUpgrade, "ClickPlayerUpgrade", () => R.Chime(74, 79, 86));
        Ui(SoundIds.ClaimButton, "ClaimButton", () => R.Chime(76, 83));
        Ui(SoundIds.CloseWidget, "CloseWidget", () => R.Descend(79, 72));
        Ui(SoundIds.QuestFlip, "QuestFlip", R.Paper);
        Ui(SoundIds.QuestComplete, "QuestComplete", () => R.Fanfare(72, 76, 79));
        Ui(SoundIds.UpgradeStat, "UpgradeStat", () => R.Chime(72, 76, 79, 84));
        Ui(SoundIds.UnlockBusiness, "UnlockBusiness", () => R.Fanfare(67, 72, 76, 79));
        Ui(SoundIds.Capacity, "Capacity", () => R.Chime(84, 88));
        Ui(SoundIds.UpLeaderboard, "UpLeaderboard", () => R.Fanfare(72, 79, 84));
        Ui(SoundIds.Win1, "Win1", () => R.Fanfare(72, 76));
        Ui(SoundIds.Win2, "Win2", () => R.Fanfare(72, 76, 79));
        Ui(SoundIds.Win3, "Win3", () => R.Fanfare(67, 72, 76, 79));
        Ui(SoundIds.Win4, "Win4", () => R.Fanfare(67, 72, 76, 79, 84));
        Ui(SoundIds.WinResourcesAppears, "WinResourcesAppears", () => R.Chime(84, 88, 91));
        Ui(SoundIds.WinResourcesAway, "WinResourcesAway", () => R.Whoosh(0.3f, 61));
        Ui(SoundIds.MissionCompleted, "MissionCompleted", () => R.Fanfare(60, 64, 67, 72, 76));
        Ui(SoundIds.RaidSound, "RaidSound", () => R.Fanfare(55, 60, 62, 67));
        Ui(SoundIds.MenuGym, "MenuGym", () => R.Chime(60, 67));
        Ui(SoundIds.MenuGunshop, "MenuGunshop", () => R.Chime(62, 69));
        Ui(SoundIds.MenuPharmacy, "MenuPharmacy", () => R.Chime(64, 71));
        Ui(SoundIds.MenuGarage, "MenuGarage", () => R.Chime(65, 72));
        Ui(SoundIds.MenuNightclub, "MenuNightclub", () => R.Chime(67, 74));
        Ui(SoundIds.BankOpen, "BankOpen", () => R.Chime(79, 83, 86, 91));
        Ui(SoundIds.OfferOpen, "OfferOpen", () => R.Fanfare(67, 72, 76));
        Ui(SoundIds.OfferWhoosh, "OfferWhoosh", () => R.Whoosh(0.35f, 62));
        Ui(SoundIds.OfferVoice, "OfferVoice", () => R.Voice(220f, 330f, 0.45f));
        Ui(SoundIds.GachaOpenClick, "GachaOpenClick", () => R.Click(1100f));
        Ui(SoundIds.GachaBoom, "GachaBoom", () => R.Explosion(0.7f, 120f, 63));
        Ui(SoundIds.GachaCardsOpened, "GachaCardsOpened", () => R.Chime(76, 79, 84, 88));
        Ui(SoundIds.GachaCompleteClick, "GachaCompleteClick", () => R.Chime(72, 79));
        Ui(SoundIds.HeroUnlocked, "HeroUnlocked", () => R.Fanfare(60, 67, 72, 76, 79, 84));
        Ui(SoundIds.HeroWindowOpen, "HeroWindowOpen", () => R.Whoosh(0.4f, 64));

        Fx(SoundIds.RevolverShoot, "RevolverShoot", () => R.Shot(0.3f, 1f, 13));
        // The event name need not match the id's name. Callers go from id to path through the
        // table, so EventOf(SoundIds.Shoot) gives "event:/SFX/AKShoot".
        Fx(SoundIds.Shoot, "AKShoot", () => R.Shot(0.16f, 1.2f, 14));
        Fx(SoundIds.SniperShoot, "SniperShoot", () => R.Shot(0.55f, 0.8f, 15));
        Fx(SoundIds.ShotgunShoot, "ShotgunShoot", () => R.Shot(0.45f, 0.6f, 16));
        Fx(SoundIds.ChangeWeapon, "ChangeWeapon", () => R.Click(900f));
        Fx(SoundIds.GunReload, "GunReload", R.Reload);
        Fx(SoundIds.GunPickup, "GunPickup", R.Reload);
        Fx(SoundIds.HitMelee, "HitMelee", () => R.Hit(180f, 7));
        Fx(SoundIds.BossBatHit, "BossBatHit", () => R.Hit(140f, 8));
        Fx(SoundIds.BarrelHitSfx, "BarrelHitSfx", () => R.Hit(320f, 9));
        Fx(SoundIds.BossBatWhoosh, "BossBatWhoosh", () => R.Whoosh(0.3f, 3));
        Fx(SoundIds.ThrowItem, "ThrowItem", () => R.Whoosh(0.25f, 4));
        Fx(SoundIds.JumpOver, "JumpOver", () => R.Whoosh(0.2f, 5));
        Fx(SoundIds.Step, "Step", () => R.Step(5));
        Fx(SoundIds.LeftStep, "LeftStep", () => R.Step(6));
        Fx(SoundIds.RightStep, "RightStep", () => R.Step(7));
        Fx(SoundIds.Explode, "Explode", () => R.Explosion(1.2f, 90f, 17));
        Fx(SoundIds.GrenadeExplosion, "GrenadeExplosion", () => R.Explosion(1f, 100f, 18));
        Fx(SoundIds.BarrelExplosion, "BarrelExplosion", () => R.Explosion(1.3f, 80f, 19));
        Fx(SoundIds.GeneratorExplosion, "GeneratorExplosion", () => R.Explosion(1.6f, 70f, 20));
        Fx(SoundIds.GasExplosion, "GasExplosion", () => R.Explosion(1.8f, 60f, 23));
        Fx(SoundIds.BombBlink, "BombBlink", R.Beep);
        Fx(SoundIds.CollectItem, "CollectItem", () => R.Chime(84, 88, 91));
        Fx(SoundIds.PickupItem, "PickupItem", () => R.Chime(81, 86));
        Fx(SoundIds.PickupMedkit, "PickupMedkit", () => R.Chime(76, 81, 88));
        Fx(SoundIds.EnergyTakeSound, "EnergyTakeSound", () => R.Chime(79, 83, 86, 91));
        Fx(SoundIds.DestroyItem, "DestroyItem", () => R.Crunch(71));
        Fx(SoundIds.WoodenUnitsDestroy, "WoodenUnitsDestroy", () => R.Crunch(74));
        Fx(SoundIds.EnemiesAgro, "EnemiesAgro", () => R.Grunt(260f, 81));
        Fx(SoundIds.EnemyDied1, "EnemyDied1", () => R.Grunt(220f, 82));
        Fx(SoundIds.EnemyDied2, "EnemyDied2", () => R.Grunt(190f, 83));
        Fx(SoundIds.EnemyDied3, "EnemyDied3", () => R.Grunt(160f, 84));
        Fx(SoundIds.EnemyDied4, "EnemyDied4", () => R.Grunt(140f, 85));
        Fx(SoundIds.EnemyDiedF, "EnemyDiedF", () => R.Grunt(330f, 86));
        Fx(SoundIds.WomenVoice, "WomenVoice", () => R.Voice(330f, 440f, 0.4f));
        Fx(SoundIds.PlayerDiedVoice, "PlayerDiedVoice", () => R.Voice(200f, 110f, 0.6f));
        Fx(SoundIds.PlayerDeath, "PlayerDeath", () => R.Descend(67, 63, 60, 55));
        Fx(SoundIds.PlayerRevive, "PlayerRevive", R.Revive);
        Fx(SoundIds.PlayerLowHpLoop, "PlayerLowHpLoop", R.Heartbeat, loop: true);
        Fx(SoundIds.CarKickdown, "CarKickdown", R.Engine);
        Fx(SoundIds.BossJump, "BossJump", () => R.Thud(91));
        Fx(SoundIds.TwinsBossAppear, "TwinsBossAppear", R.Stab);
        Fx(SoundIds.CarAlarm, "CarAlarm", R.CarAlarm, volume: 0.8f);
        Fx(SoundIds.PondFrog, "PondFrog", R.Frogs);
        // The one row marked positional, so it alone gets Is3D in CreateBank.
        Fx(SoundIds.FireLoop, "FireLoop", R.FireCrackle, loop: true, volume: 0.7f, positional: true);
        return list.ToArray();
    }

    /// <summary>Every text id with a sound.</summary>
    public static IReadOnlyList<string> Ids => Entries.Select(e => e.Id).ToArray();

    /// <summary>The sound event the id plays, or null.</summary>
    public static string? EventOf(string id) => Entries.FirstOrDefault(e => e.Id == id)?.Event;

    /// <summary>The bank with every event of the table and the background snapshot.</summary>
    public static SoundBank CreateBank()
    {
        var bank = new SoundBank(BankName);
        foreach (var entry in Entries)
        {
            // Several ids may name one event. The bank takes it once, and the first row in table
            // order then sets its samples, volume and looping; CreateTable still lists every id.
            if (bank.Events.Any(e => e.Path == entry.Event)) continue;
            // Both factories below capture just this delegate, and it runs only when a factory is
            // called.
            var make = entry.Make;
            bank.Add(entry.Kind == Kind.Music
                ? new SoundEventDescription(entry.Event, () => new SoundBuffer(make()))
                {
                    // Music is heard equally everywhere, and its volume is tied to the background
                    // level parameter, which is not set on effects.
                    Is3D = false,
                    Channel = SoundSystem.MusicChannel,
                    Loop = true,
                    Volume = entry.Volume,
                    Length = entry.Seconds,
                    FadeInSeconds = MusicFadeInSeconds,
                    FadeOutSeconds = MusicFadeOutSeconds,
                    VolumeParameter = AudioManager.BackgroundLevelParameter,
                }
                : new SoundEventDescription(entry.Event, () => new SoundBuffer(make()))
                {
                    // A sound placed in the street (a fire) is heard from where it is; the others everywhere alike.
                    Is3D = entry.Positional,
                    MinDistance = 3f,
                    MaxDistance = 24f,
                    Channel = entry.Kind == Kind.Ui ? SoundSystem.UiChannel : SoundSystem.SfxChannel,
                    Loop = entry.Loop,
                    Volume = entry.Volume,
                    FadeOutSeconds = 0.2f,
                });
        }
        // A snapshot is heard through what it does to the others: it plays silence, and the manager lowers the
        // background while it plays.
        bank.Add(new SoundEventDescription(BackgroundFadeOutSnapshot, () => new SoundBuffer(new float[SoundBuffer.DefaultSampleRate]))
        {
            Is3D = false,
            Loop = true,
            FadeOutSeconds = 0f,
        });
        // The snapshot was added by hand and has no table row, so Ids, EventOf and CreateTable do
        // not know it; it is reached by its path constant.
        return bank;
    }

    /// <summary>The audio manager's sound table.</summary>
    public static IReadOnlyList<SfxItem> CreateTable() =>
        Entries.Select(e => new SfxItem(e.Id, e.Kind == Kind.Music ? SoundType.Music : SoundType.Sound, e.Event)).ToArray();

    /// <summary>Publishes the game's banks in the content catalogue under the labels the bank loader reads.</summary>
    public static void Publish(IContentCatalogue catalogue)
    {
        ArgumentNullException.ThrowIfNull(catalogue);
        // Registered without events. The Contains checks make a second call leave existing
        // registrations alone, and CreateBank runs only when the game bank is missing.
        if (!catalogue.Contains(StringsBankName)) catalogue.Register(StringsBankName, new SoundBank(StringsBankName), SoundBankLoader.DefaultStringsBanksLabel);
        if (!catalogue.Contains(BankName)) catalogue.Register(BankName, CreateBank(), SoundBankLoader.DefaultBanksLabel);
    }
}
