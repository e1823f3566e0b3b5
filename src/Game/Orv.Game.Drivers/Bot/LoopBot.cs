using Orv.Core.Runtime.StateMachine;
using Orv.GachaSystem.Abstractions;
using Orv.MissionSystem.Abstractions;
using Orv.QuestSystem.Abstractions;
using Orv.Ui.Runtime.Windows;

namespace Orv.Game.Drivers.Bot;

/// <summary>
/// The bot's steps past the first session: the opening's street mission (walked with the movement keys where the goal
/// arrow leads), the turf's buildings taken one after the other by the squad battles of their enemy pages, the
/// garage's race driven with the driving keys, a gacha spin bought with a ticket, a daily quest's claim and the
/// harbour race from the racer on the turf map.
/// </summary>
public static class LoopBot
{
    /// <summary>The opening's first mission: the back street, played before its squad battles.</summary>
    public const long FirstStreetMissionId = 101;

    /// <summary>The gacha the game spins.</summary>
    public const int GachaId = 1;

    public static IMissionSystem? Missions(BotPlayer p) => p.Game.Missions;

    /// <summary>
    /// The first-session tutorial followed until the opening's street mission is won: the keys take the player where
    /// the goal arrow points until the mission's goals are met.
    /// </summary>
    public static IEnumerable<object?> FirstStreetMission(BotPlayer p)
    {
        var played = false;
        var steered = 0;
        bool Won() => Missions(p)?.GetMapObjectMissionById(FirstStreetMissionId) is { IsCompleted: true };
        foreach (var w in TutorialBot.Follow(p, () =>
        {
            if (p.Machine?.IsStateActive<DirectControlMissionGameplayState>() == true)
            {
                if (!played) p.Note("in the street mission");
                played = true;
                if (p.StreetKeys.Count > 0) steered++;
            }
            return Won();
        })) yield return w;
        p.StreetSteering.Release(p.Pointer);
        p.MarkerWalking.Release(p.Pointer);
        if (!played) throw new InvalidOperationException("the opening's street mission was marked won without being played");
        p.Note("the street mission won with the movement keys held on " + steered + " frames");
    }

    /// <summary>
    /// A building's mission played from its window's enemy page: the building is tapped on the map, its ATTACK pressed,
    /// and the battle (or race) the mission is fought to its result and back to the map; with <paramref name="until"/>,
    /// played only until that holds, in the mission (<paramref name="inMission"/> is called on each look at it).
    /// </summary>
    public static IEnumerable<object?> TurfMission(BotPlayer p, int buildingId, long turfMissionId, Func<bool>? until = null, Action? inMission = null) =>
        FromTheMap(p, until ?? (() => Missions(p)?.GetBuildingMissionById(turfMissionId) is { IsCompleted: true }),
            () => p.Windows?.LastOpenedWindow is Orv.Core.Runtime.UI.BuildingWindow.BuildingWindow { BuildingId: var open } && open == buildingId,
            WindowKeys.TurfInfoWindow, "StartMission", "attack from building " + buildingId + "'s enemy page (mission " + turfMissionId + ")",
            () => GameBot.OpenBuilding(p, buildingId), inMission, endsInMission: until != null);

    /// <summary>The resident house's building on the turf map.</summary>
    public const int ResidentHouseId = 4;

    /// <summary>The resident house's street mission on the gun: the yard held from the tripod.</summary>
    public const long TurretMissionId = 22;

    /// <summary>The resident house's street mission after it: the burning back street, with first aid kits and grenades.</summary>
    public const long ConsumablesMissionId = 23;

    /// <summary>
    /// The yard held from the gun: started from the resident house's enemy page, the player walks to the gun, holds the
    /// turret stick towards the gang until they are down, leaves with the EXIT button and walks out through the gate.
    /// </summary>
    public static IEnumerable<object?> TurretMission(BotPlayer p)
    {
        foreach (var w in TurfMission(p, ResidentHouseId, TurretMissionId)) yield return w;
        if (p.StreetBot.AimedFrames == 0 || p.StreetBot.TurretExits == 0)
            throw new InvalidOperationException("the yard was marked held without the gun (aimed " + p.StreetBot.AimedFrames + " frames, " + p.StreetBot.TurretExits + " exits)");
        p.Note("the yard held with the turret stick held on " + p.StreetBot.AimedFrames + " frames");
    }

    /// <summary>
    /// The burning back street: started from the resident house's enemy page with the first aid kits and grenades the
    /// gun's mission paid; the bot drops grenades when the gang is close and uses a kit when hurt, and the server's
    /// inventory spends them.
    /// </summary>
    public static IEnumerable<object?> ConsumablesMission(BotPlayer p)
    {
        long Held(long material) => GameBot.Held(p, "material", material);
        var before = (Held(5), Held(6));
        foreach (var w in TurfMission(p, ResidentHouseId, ConsumablesMissionId)) yield return w;
        p.Note("first aid kits " + before.Item1 + " -> " + Held(5) + ", grenades " + before.Item2 + " -> " + Held(6)
               + " (" + p.StreetBot.FirstAidUsed + " kits and " + p.StreetBot.GrenadesUsed + " grenades used)");
        if (p.StreetBot.GrenadesUsed + p.StreetBot.FirstAidUsed == 0) throw new InvalidOperationException("the hot street was cleared without a consumable");
    }

    /// <summary>
    /// The lock-up behind the hot street's alley, on the way through the burning back street: the mission started from
    /// the resident house's enemy page, the player walks to the door in the alley (over the fence by its jump) while
    /// the gang is fought as it comes (the first aid kits and grenades kept for the fight to come), into the lock-up, where its goals lead to the workbench and back out through the
    /// open front. Out again, the street is back fresh, its whole gang coming at once over the alley's fence: the step
    /// leaves it from the pause window for the map, keeping the first aid kits and grenades, and the next step starts it
    /// again and clears it to the mission's result (a mission won is not offered again).
    /// </summary>
    public static IEnumerable<object?> LockupMission(BotPlayer p)
    {
        var street = Orv.Game.Content.Scenes.Street.StreetSupplyMissions.HotStreet.SceneName;
        var room = Orv.Game.Content.Scenes.Street.StreetInterior.Layout.SceneName;
        var inside = false;
        var lookedRound = false;
        string Scene() => p.World.Scenes.ActiveScene.Name;
        bool Live() => p.Game.Screens is not { LoadScreenShown: true } && p.Game.MissionGraph?.Graph is { IsInitialized: true } && p.Game.Player != null;
        bool Out() => lookedRound && Scene() == street && Live();
        void Steer(System.Numerics.Vector3? to)
        {
            p.StreetSteering.Detour = to;
            p.MarkerWalking.Detour = to;
        }
        // The first aid kits and grenades are for clearing the street, the next step's fight.
        p.StreetBot.KeepConsumables = true;
        foreach (var w in TurfMission(p, ResidentHouseId, ConsumablesMissionId, Out, () =>
            {
                if (Scene() == room && Live())
                {
                    if (!inside) p.Note("in the lock-up");
                    inside = true;
                    if (!lookedRound && p.Game.MissionGraph?.Graph?.GoalSystem?.CurrentGoalContainer?.PrimaryGoal is { LocKey: "UI_Street_LockupBackOut" })
                    {
                        p.Note("the lock-up looked round at the workbench: back out");
                        lookedRound = true;
                    }
                }
                // In the street until the room is done: the door's ring in the alley, not the gang.
                Steer(Scene() == street && !lookedRound ? Orv.Game.Content.Scenes.Street.StreetInterior.DoorPotPlace : null);
            })) yield return w;
        Steer(null);
        if (!inside || !lookedRound) throw new InvalidOperationException("the lock-up was left without being looked round (inside: " + inside + ")");
        if (Missions(p)?.GetBuildingMissionById(ConsumablesMissionId) is { IsCompleted: true }) throw new InvalidOperationException("the hot street was won in the lock-up");
        p.Note("out of the lock-up by its door");
        // The street comes back fresh from the room, its whole gang on the player at once over the alley's fence: it is
        // left from the pause window, to be started again from the map and fought from the street's start.
        while (!p.IsOpen(WindowKeys.SettingWindow))
        {
            if (p.IsOpen(WindowKeys.DialoguesWindow) || p.IsOpen(WindowKeys.DialogueWithPictureWindow))
            {
                if (p.FindButton("NextButton") != null)
                    foreach (var w in p.Click("NextButton")) yield return w;
            }
            else if (p.FindButton("Pause") != null)
            {
                p.Note("leave the hot street from the pause window, to start it again from the map");
                foreach (var w in p.Click("Pause")) yield return w;
            }
            yield return null;
        }
        foreach (var w in p.Click("LeaveButton", WindowKeys.SettingWindow)) yield return w;
        while (!(p.InMap && p.Windows?.IsAllClosed == true))
        {
            if (p.FindButton("ExitButton", WindowKeys.MissionLoseWindow) != null)
                foreach (var w in p.Click("ExitButton", WindowKeys.MissionLoseWindow)) yield return w;
            else if (p.InMap)
                foreach (var w in p.CloseTopWindow()) yield return w;
            yield return null;
        }
        p.StreetBot.KeepConsumables = false;
        p.Note("back on the map, the hot street still open");
    }

    /// <summary>
    /// A mission started from a window of the map and played to its result: the window opened, its start button
    /// pressed once the right window shows it, the mission played (see <see cref="Play"/>) and the windows over the map
    /// closed, again until the mission is won and the map is clear. With <paramref name="endsInMission"/> the step ends
    /// as soon as <paramref name="won"/> holds, in the mission, which the next step plays on.
    /// </summary>
    internal static IEnumerable<object?> FromTheMap(BotPlayer p, Func<bool> won, Func<bool> rightWindow, string windowKey, string startButton,
        string note, Func<IEnumerable<object?>> open, Action? inMission = null, bool endsInMission = false)
    {
        var started = false;
        while (!(won() && p.InMap && p.Windows?.IsAllClosed == true))
        {
            if (endsInMission && won()) break;
            // Won, with more of the chain open: back to the map (the next mission is a step of its own).
            if (won() && p.FindButton("BackButton", WindowKeys.MissionCompleteWindow) is { } back)
            {
                // The walk's last keys go up first: the result can show before another look at the street has let them
                // go (on a slow frame rate it does), and a key left down walks the next mission's player for it.
                LetGo(p);
                p.Note("back to the map from the mission's result");
                foreach (var w in p.ClickAt(back.Point)) yield return w;
                continue;
            }
            if (!p.InMap)
            {
                started = true;
                inMission?.Invoke();
                foreach (var w in Play(p)) yield return w;
                yield return null;
                continue;
            }
            if (!won() && !started && p.IsOpen(windowKey) && rightWindow() && p.FindButton(startButton, windowKey) != null)
            {
                p.Note(note);
                foreach (var w in p.Click(startButton, windowKey)) yield return w;
                // The load screen comes up as the mission's scene loads.
                for (var i = 0; i < 240 && p.InMap; i++) yield return null;
                continue;
            }
            if (p.Windows?.IsAllClosed != true)
            {
                foreach (var w in p.CloseTopWindow()) yield return w;
                yield return null;
                continue;
            }
            if (won()) break;
            started = false;
            foreach (var w in open()) yield return w;
            // The window opens over a frame or two: its page is looked at on the next pass.
            foreach (var w in p.Wait(BotPlayer.SettleFrames)) yield return w;
        }
        LetGo(p);
    }

    /// <summary>Lets go of every key and the turret stick a mission's play may still hold.</summary>
    private static void LetGo(BotPlayer p)
    {
        p.RaceSteering.Release(p.Pointer);
        p.NewcomerDriving.Release(p.Pointer);
        p.StreetSteering.Release(p.Pointer);
        p.MarkerWalking.Release(p.Pointer);
        p.StreetBot.ReleaseStick(p);
    }

    /// <summary>The racer in the back yard behind the gun shop: the map object that offers the harbour race.</summary>
    public const long RacerMapObjectId = 5;

    /// <summary>The racer's first job: the harbour race.</summary>
    public const long HarbourRaceMissionId = 107;

    /// <summary>The man from the docks, across the yards: the dockside chase, once the harbour race is won.</summary>
    public const long DocksMapObjectId = 6;
    public const long DocksideChaseMissionId = 108;

    /// <summary>The gunner on the main street: the harbour hunt, once the harbour race is won.</summary>
    public const long GunnerMapObjectId = 7;
    public const long HarbourHuntMissionId = 109;

    /// <summary>
    /// The harbour race from the racer on the turf map: the racer tapped where the map shows it, the job started from
    /// its window, the race driven with the driving keys to the line (again when it is lost), its result answered and
    /// the map back.
    /// </summary>
    public static IEnumerable<object?> RaceFromTheMap(BotPlayer p) => RaceFromMapObject(p, RacerMapObjectId, HarbourRaceMissionId, "the harbour race");

    /// <summary>The dockside chase from the man from the docks, driven as the harbour race is.</summary>
    public static IEnumerable<object?> ChaseFromTheMap(BotPlayer p) => RaceFromMapObject(p, DocksMapObjectId, DocksideChaseMissionId, "the dockside chase");

    /// <summary>The harbour hunt from the gunner: driven as the harbour race is, the space bar firing while the gunner has a target.</summary>
    public static IEnumerable<object?> HuntFromTheMap(BotPlayer p)
    {
        var fired = 0;
        foreach (var w in RaceFromMapObject(p, GunnerMapObjectId, HarbourHuntMissionId, "the harbour hunt",
            () => { if (p.RaceKeys.Contains(Orv.Engine.Key.Space)) fired++; })) yield return w;
        if (fired == 0) throw new InvalidOperationException("the hunt was marked won without a shot");
        p.Note("the gunner fired on " + fired + " frames");
    }

    /// <summary>A race from a map object: tapped, its job started from its window, driven to the line, answered.</summary>
    private static IEnumerable<object?> RaceFromMapObject(BotPlayer p, long mapObjectId, long missionId, string name, Action? inRace = null)
    {
        var driven = 0;
        foreach (var w in FromTheMap(p, () => Missions(p)?.GetMapObjectMissionById(missionId) is { IsCompleted: true },
            () => p.Windows?.LastOpenedWindow is Orv.MissionSystem.Runtime.UI.MapMissionObjectWindow { MapMissionObject.Id: var id } && id == mapObjectId,
            WindowKeys.MapMissionObjectWindow, "StartButton", "start map object " + mapObjectId + "'s job (mission " + missionId + ")",
            () => OpenMapObject(p, mapObjectId),
            () =>
            {
                if (p.RaceKeys.Count > 0) driven++;
                inRace?.Invoke();
            })) yield return w;
        if (driven == 0) throw new InvalidOperationException(name + " was marked won without the driving keys");
        p.Note(name + " won with the driving keys held on " + driven + " frames");
    }

    /// <summary>Opens a map object's window by tapping the object on the map (again when a tap did not open it).</summary>
    internal static IEnumerable<object?> OpenMapObject(BotPlayer p, long id)
    {
        while (!p.IsOpen(WindowKeys.MapMissionObjectWindow))
        {
            foreach (var w in p.TapMapObject(id)) yield return w;
            for (var i = 0; i < 60 && !p.IsOpen(WindowKeys.MapMissionObjectWindow); i++) yield return null;
        }
    }

    /// <summary>One look at a mission's screens: a dialogue read on, the street, the squad battle or the race played.</summary>
    private static IEnumerable<object?> Play(BotPlayer p)
    {
        if (p.StartingUp) yield break;
        if (p.IsOpen(WindowKeys.DialoguesWindow) || p.IsOpen(WindowKeys.DialogueWithPictureWindow))
        {
            foreach (var w in p.Click("NextButton")) yield return w;
            yield break;
        }
        foreach (var w in GameBot.FightAndAnswer(p)) yield return w;
    }

    private static int Spins(BotPlayer p) => p.Game.Gacha?.GetGachaTotalCount(GachaId) ?? 0;

    /// <summary>
    /// A gacha spin from the heroes list's recruit button: one chest opened (with a ticket, or the free spin when one is
    /// ready), its cards shown to the end, and whatever the chest brought answered.
    /// </summary>
    public static IEnumerable<object?> GachaSpin(BotPlayer p)
    {
        var spins = Spins(p);
        foreach (var w in p.Click("HeroesButton")) yield return w;
        foreach (var w in p.WaitUntil(() => p.IsOpen(WindowKeys.HeroesListWindow))) yield return w;
        foreach (var w in p.Click("RecruitButton", WindowKeys.HeroesListWindow)) yield return w;
        foreach (var w in p.WaitUntil(() => p.IsOpen(WindowKeys.GachaMainWindow))) yield return w;
        foreach (var w in p.Click("OpenMoreButton", WindowKeys.GachaMainWindow)) yield return w;
        foreach (var w in p.WaitUntil(() => p.IsOpen(WindowKeys.GachaUnpackWindow))) yield return w;
        // The cards turn over one by one; a new hero among them stops the show with its own window until it is claimed.
        while (p.FindButton("FinishButton", WindowKeys.GachaUnpackWindow) == null)
        {
            if (p.FindButton("ClaimButton", WindowKeys.HeroUnlockedWindow) != null)
            {
                foreach (var w in p.Click("ClaimButton", WindowKeys.HeroUnlockedWindow)) yield return w;
            }
            else if (p.FindButton("SkipButton", WindowKeys.GachaUnpackWindow) != null)
            {
                foreach (var w in p.Click("SkipButton", WindowKeys.GachaUnpackWindow)) yield return w;
            }
            yield return null;
        }
        foreach (var w in p.Click("FinishButton", WindowKeys.GachaUnpackWindow)) yield return w;
        foreach (var w in p.WaitUntil(() => Spins(p) > spins)) yield return w;
        p.Note("gacha spins: " + spins + " -> " + Spins(p));
        foreach (var w in p.CloseAll()) yield return w;
    }

    private static IQuestSystem? Quests(BotPlayer p) => p.Game.Quests;

    /// <summary>A daily quest claimed on the quest window's daily page (its points go towards the day's chests).</summary>
    public static IEnumerable<object?> DailyQuest(BotPlayer p)
    {
        var points = Quests(p)?.DailyPoints ?? 0;
        foreach (var w in p.CloseAll()) yield return w;
        foreach (var w in p.Click("Desk")) yield return w;
        foreach (var w in p.WaitUntil(() => p.IsOpen(WindowKeys.NewQuestWindow))) yield return w;
        foreach (var w in p.Click("DailyTab", WindowKeys.NewQuestWindow)) yield return w;
        // The row's own claim when it can be reached, else the page's claim-all.
        foreach (var w in p.WaitUntil(() => p.FindButton("Claim", WindowKeys.NewQuestWindow, under: "DailyPage") != null
                                            || p.FindButton("ClaimAll", WindowKeys.NewQuestWindow, under: "DailyPage") != null)) yield return w;
        var claim = p.FindButton("Claim", WindowKeys.NewQuestWindow, under: "DailyPage") != null ? "Claim" : "ClaimAll";
        foreach (var w in p.Click(claim, WindowKeys.NewQuestWindow, under: "DailyPage")) yield return w;
        foreach (var w in p.WaitUntil(() => (Quests(p)?.DailyPoints ?? 0) > points)) yield return w;
        p.Note("daily points: " + points + " -> " + Quests(p)?.DailyPoints);
        foreach (var w in p.CloseAll()) yield return w;
    }
}
