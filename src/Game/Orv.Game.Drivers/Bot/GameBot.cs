using System.Globalization;
using System.Numerics;
using System.Text.Json;
using ApiGateway.Api;
using Com.Morvale.Tessel.Strategic.Outpost.Buildings;
using Orv.Core.Runtime.StateMachine;
using Orv.Inventory.Abstractions;
using Orv.LocalMapSystem.Runtime.Views;
using Orv.MissionSystem.Abstractions;
using Orv.QuestSystem.Abstractions;
using Orv.Ui.Runtime.Windows;
using Orv.WebService.Abstractions;
using Quest.Core.View.Rpc;
using StateFusion.View.Rpc;

namespace Orv.Game.Drivers.Bot;

/// <summary>
/// A new player's loop as the game offers it, played through the input path: the consent, the opening's street
/// mission (walked with the movement keys), the first-session tutorial (its dialogues and comic, the opening battles,
/// an upgrade finished with a speed-up, the first gacha spin, the first turf battle and a quest's claim, each pressed
/// where the tutorial's hand points, see <see cref="TutorialBot"/>), the turf map, the income, a resident's job, a
/// hero's level, a squad battle from a building's enemy page, the first chapter's quests and its reward, a gacha
/// spin, a daily quest's claim, the harbour race from the racer on the map (see <see cref="LoopBot"/>), a quit, a second
/// start that opens on the map, a comparison of the client's inventory with the server's stored one, the race's win
/// as both sides keep it, and the promoter's gun run and Bull's ring (see <see cref="StreetBossBot"/>).
/// </summary>
public static class GameBot
{
    /// <summary>The held building the bot upgrades (the Bar: it starts at level 1, its level 2 takes a minute).</summary>
    public const int UpgradedBuildingId = 2;

    /// <summary>The chapter whose quests the bot claims.</summary>
    public const int FirstChapterId = 1;

    /// <param name="storedState">The server's stored state of a player as JSON (null when it cannot be read).</param>
    public static BotSteps RegisterDefaults(BotSteps steps, Func<Guid, string?> storedState)
    {
        ArgumentNullException.ThrowIfNull(steps);
        ArgumentNullException.ThrowIfNull(storedState);
        steps.Add(new BotStep("consent", Consent, 120));
        steps.Add(new BotStep("first street mission", LoopBot.FirstStreetMission, 300));
        steps.Add(new BotStep("building upgraded with a speed-up", Upgrade, 600));
        steps.Add(new BotStep("first-session tutorial", p => TutorialBot.Follow(p), 600));
        steps.Add(new BotStep("turf map", TurfMap, 120));
        steps.Add(new BotStep("income collected", Income, 120));
        steps.Add(new BotStep("resident assigned", Resident, 120));
        steps.Add(new BotStep("hero levelled up", HeroLevel, 120));
        steps.Add(new BotStep("squad battle from the resident house's enemy page", p => LoopBot.TurfMission(p, 4, 6), 600));
        steps.Add(new BotStep("first chapter's quests claimed", Chapter, 900));
        steps.Add(new BotStep("gacha spin", LoopBot.GachaSpin, 120));
        steps.Add(new BotStep("daily quest claimed", LoopBot.DailyQuest, 120));
        steps.Add(new BotStep("race won from the racer on the map", LoopBot.RaceFromTheMap, 300));
        steps.Add(new BotStep("chase won from the man from the docks on the map", LoopBot.ChaseFromTheMap, 300));
        steps.Add(new BotStep("hunt won from the gunner on the map", LoopBot.HuntFromTheMap, 300));
        steps.Add(new BotStep("yard held from the gun from the resident house's enemy page", LoopBot.TurretMission, 600));
        // The lock-up is met on the way through the hot street, which is not offered again once it is won.
        steps.Add(new BotStep("lock-up looked round from the hot street's alley", LoopBot.LockupMission, 300));
        steps.Add(new BotStep("hot street cleared with first aid and grenades", LoopBot.ConsumablesMission, 600));
        steps.Add(new BotStep("quit", Quit, 30, EndsStart: true));
        steps.Add(new BotStep("second start resumes on the map", Resume, 180));
        steps.Add(new BotStep("client matches the server", p => Compare(p, storedState), 60));
        steps.Add(new BotStep("the race's win kept by the server", p => RaceKept(p, storedState), 30));
        StreetBossBot.Register(steps);
        return steps;
    }

    /// <summary>
    /// The tutorial followed through the first upgrade: the Bar's level 2 started, finished at once with the speed-up
    /// its hand points at (the upgrade itself takes a minute), and its reward claimed.
    /// </summary>
    private static IEnumerable<object?> Upgrade(BotPlayer p)
    {
        double? started = null;
        foreach (var w in TutorialBot.Follow(p, () =>
        {
            var level = Building(p, UpgradedBuildingId)?.CurrentLevel ?? 0;
            if (started == null && TutorialBot.Step(p) == "fs_first_upgrade") started = p.World.Time.UnscaledTime;
            return level >= 2 && started != null && TutorialBot.Step(p) != "fs_first_upgrade";
        })) yield return w;
        var took = p.World.Time.UnscaledTime - started!.Value;
        if (took >= 60) throw new InvalidOperationException(string.Create(CultureInfo.InvariantCulture, $"the upgrade took its full {took:0} s: no speed-up"));
        p.Note(string.Create(CultureInfo.InvariantCulture, $"the Bar at level 2 after {took:0.0} s of its one-minute upgrade"));
    }

    private static IEnumerable<object?> Consent(BotPlayer p)
    {
        foreach (var w in p.Click("BtnAcceptAll")) yield return w;
        foreach (var w in p.WaitUntil(() => p.Game.Screens is not { PrivacyPolicyShown: true })) yield return w;
    }

    /// <summary>One look at the battle screens: presses the fight button, or answers a result window.</summary>
    public static IEnumerable<object?> FightAndAnswer(BotPlayer p)
    {
        // A race: the driving keys follow the racing line to the finish.
        if (p.Machine?.IsStateActive<RaceState>() == true && Orv.Game.Content.Scenes.Race.RaceScenes.Find(p.World) is { Race.IsRunning: true })
        {
            if (p.Newcomer) p.NewcomerDriving.Apply(p.World, p.Pointer, p.Note);
            else p.RaceSteering.Apply(p.World, p.Pointer);
            yield break;
        }
        p.RaceSteering.Release(p.Pointer);
        p.NewcomerDriving.Release(p.Pointer);
        // A street mission (the opening's first): the keys steer the player along the path to each goal, as its arrow shows.
        if (p.Machine?.IsStateActive<DirectControlMissionGameplayState>() == true
            && p.Game.MissionGraph?.Graph is { IsInitialized: true, GoalSystem.IsEnded: false })
        {
            // A manned gun, its EXIT button, a grenade or a first aid kit first; the walk where the arrow leads otherwise.
            var acted = false;
            foreach (var w in p.StreetBot.Act(p, a => acted = a)) yield return w;
            if (acted) yield break;
            if (p.Newcomer) p.MarkerWalking.Apply(p.World, p.Pointer);
            else p.StreetSteering.Apply(p.World, p.Pointer);
            yield break;
        }
        p.StreetSteering.Release(p.Pointer);
        p.MarkerWalking.Release(p.Pointer);
        p.StreetBot.ReleaseStick(p);
        // The squad picker: automatic deployment when none of the player's own heroes stands on a pot, then the fight.
        if (p.Machine?.IsStateActive<BattlerMissionGameplayState>() == true
            && p.Game.BattleViews.First() is { IsPlacing: true } view
            && (p.FindButton("StartButton") != null || p.FindButton("AutoDeployButton") != null))
        {
            if (p.Newcomer)
            {
                // By hand: the next card of the picker's list onto the free pot it fills, one a look, then the fight.
                if (NextCard(p, view) is { } card)
                {
                    p.Note("place " + card.Card.Model?.Template.Id + " from the squad picker");
                    foreach (var w in p.ClickAt(card.Point)) yield return w;
                    yield break;
                }
            }
            else if (!view.PlayerPots.Any(pot => pot.Character != null && !pot.IsLocked))
            {
                foreach (var w in p.Click("AutoDeployButton")) yield return w;
            }
            p.Note("fight: level " + view.BattleLevel?.Id + ", " + view.PlayerPots.Count(pot => pot.Character != null) + " against " + view.EnemyInstances.Count);
            foreach (var w in p.Click("StartButton")) yield return w;
            yield break;
        }
        foreach (var name in new[] { "NextButton", "ContinueButton" })
        {
            if (p.FindButton(name, WindowKeys.MissionCompleteWindow) == null) continue;
            foreach (var w in p.Click(name, WindowKeys.MissionCompleteWindow)) yield return w;
            yield break;
        }
        if (p.FindButton("RetryButton", WindowKeys.MissionLoseWindow) != null)
        {
            var core = p.Game.BattleViews.First()?.BattleCore;
            p.Note("the battle was lost (" + core?.State + "): again");
            foreach (var w in p.Click("RetryButton", WindowKeys.MissionLoseWindow)) yield return w;
        }
    }

    /// <summary>
    /// The first card of the squad picker, in the order it lists them, that a press would put on a free pot: none when
    /// every pot stands taken or no card is left to place.
    /// </summary>
    private static (Orv.BattleService.Runtime.BattleView.UI.BattleSelectCharacterView Card, Vector2 Point)? NextCard(BotPlayer p, Orv.BattleService.Runtime.BattleView.BattleView view)
    {
        if (!view.PlayerPots.Any(pot => pot.Character == null && !pot.IsLocked && pot.SceneObject.ActiveInHierarchy)) return null;
        var cards = view.PreBattleHud?.PreBattlerHud?.CharacterItems ?? [];
        foreach (var card in cards.OrderBy(c => c.Transform.SiblingIndex))
        {
            if (card.IsSelected || card.IsLocked || !card.CanBeSelect || card.Button is not { } button || !button.IsInteractable()) continue;
            if (p.CentreOf(button) is { } point && p.Reaches(point, button)) return (card, point);
        }
        return null;
    }

    /// <summary>The map with its HUD, once whatever opened over it on arrival is closed.</summary>
    private static IEnumerable<object?> TurfMap(BotPlayer p)
    {
        while (true)
        {
            if (p.InMap && p.Windows?.IsAllClosed == true && p.FindButton("Desk") != null) yield break;
            foreach (var w in p.CloseTopWindow()) yield return w;
            yield return null;
        }
    }

    private static StrategicOutpostBuildingContext? Building(BotPlayer p, int id) =>
        p.Game.Buildings is StrategicOutpostBuildingsManager manager
        && manager.Model.TryGetBuildingContextById(id, out var context) ? context : null;

    /// <summary>Opens a building's window by tapping the building on the map (again when a tap did not open it).</summary>
    internal static IEnumerable<object?> OpenBuilding(BotPlayer p, int id)
    {
        while (!p.IsOpen(WindowKeys.TurfInfoWindow))
        {
            foreach (var w in p.TapBuilding(id)) yield return w;
            for (var i = 0; i < 60 && !p.IsOpen(WindowKeys.TurfInfoWindow); i++) yield return null;
        }
    }

    internal static long Held(BotPlayer p, string type, long id) => p.Game.Inventory?.GetItemByTypeAndId(type, id)?.Quantity ?? 0;

    private static IEnumerable<object?> Income(BotPlayer p)
    {
        var cash = Held(p, "material", 1);
        foreach (var w in p.Click("IncomeButton")) yield return w;
        foreach (var w in p.WaitUntil(() => p.IsOpen(WindowKeys.TurfIncomeWindow))) yield return w;
        foreach (var w in p.Click("Claim", WindowKeys.TurfIncomeWindow)) yield return w;
        foreach (var w in p.WaitUntil(() => Held(p, "material", 1) > cash)) yield return w;
        foreach (var w in p.CloseAll()) yield return w;
    }

    /// <summary>The producer of the upgraded building (the Bar's cash).</summary>
    public const int ProducerId = 1;

    private static int Working(BotPlayer p) =>
        p.Game.TurfWindows?.ResidentProducers.FirstOrDefault(r => r.Id == ProducerId)?.Residents.Count ?? 0;

    /// <summary>
    /// A newcomer welcomed in and given a job: the building's residents page asks for more hands, the advice leads to
    /// the gate where the newcomer waits, the newcomer's card takes them in, and the page gives them the job.
    /// </summary>
    private static IEnumerable<object?> Resident(BotPlayer p)
    {
        var before = Working(p);
        foreach (var w in OpenBuilding(p, UpgradedBuildingId)) yield return w;
        foreach (var w in p.Click("ResidentsTab", WindowKeys.TurfInfoWindow)) yield return w;
        foreach (var w in p.Click("Add", WindowKeys.TurfInfoWindow)) yield return w;
        foreach (var w in p.WaitUntil(() => p.IsOpen(WindowKeys.GetMoreResidentsWindow))) yield return w;
        foreach (var w in p.Click("Button", WindowKeys.GetMoreResidentsWindow, under: "WelcomeIn")) yield return w;
        // The map moves to the gate, where the newcomer's plate shows. On a slow machine the map may still glide under
        // the press, which then lands on the first job's giver by the gate instead: its window is closed and the plate
        // pressed again, as a player would.
        while (!p.IsOpen(WindowKeys.AssigneResidentWindow))
        {
            if (p.IsOpen(WindowKeys.MapMissionObjectWindow))
            {
                foreach (var w in p.CloseTopWindow()) yield return w;
                for (var i = 0; i < 60 && p.IsOpen(WindowKeys.MapMissionObjectWindow); i++) yield return null;
                continue;
            }
            foreach (var w in p.Click("ResidentMapUIItem")) yield return w;
            foreach (var w in p.WaitUntil(() => p.IsOpen(WindowKeys.AssigneResidentWindow) || p.IsOpen(WindowKeys.MapMissionObjectWindow))) yield return w;
        }
        foreach (var w in p.Click("Accept", WindowKeys.AssigneResidentWindow)) yield return w;
        foreach (var w in p.WaitUntil(() => !p.IsOpen(WindowKeys.AssigneResidentWindow))) yield return w;
        foreach (var w in OpenBuilding(p, UpgradedBuildingId)) yield return w;
        foreach (var w in p.Click("ResidentsTab", WindowKeys.TurfInfoWindow)) yield return w;
        foreach (var w in p.Click("Add", WindowKeys.TurfInfoWindow)) yield return w;
        // The page hands its changes to the producer as it closes.
        foreach (var w in p.CloseAll()) yield return w;
        foreach (var w in p.WaitUntil(() => Working(p) > before)) yield return w;
    }

    /// <summary>The levels of the player's heroes added up.</summary>
    private static int HeroLevels(BotPlayer p) =>
        p.Game.Heroes?.GetPlayableInstances().Sum(h => h.Level.Level) ?? 0;

    private static IEnumerable<object?> HeroLevel(BotPlayer p)
    {
        var levels = HeroLevels(p);
        foreach (var w in p.Click("HeroesButton")) yield return w;
        foreach (var w in p.WaitUntil(() => p.IsOpen(WindowKeys.HeroesListWindow))) yield return w;
        foreach (var w in p.Click("HeroCard", WindowKeys.HeroesListWindow)) yield return w;
        foreach (var w in p.WaitUntil(() => p.IsOpen(WindowKeys.HeroUpgradeWindow))) yield return w;
        foreach (var w in p.Click("UpgradeButton", WindowKeys.HeroUpgradeWindow)) yield return w;
        foreach (var w in p.WaitUntil(() => HeroLevels(p) > levels)) yield return w;
        foreach (var w in p.CloseAll()) yield return w;
    }

    private static IEnumerable<object?> Chapter(BotPlayer p)
    {
        var quests = () => p.Game.Quests;
        bool ChapterDone() => quests()?.ChaptersQuest.TryGetValue(FirstChapterId, out var chapter) == true && chapter.IsCompleted;
        while (!ChapterDone())
        {
            if (!p.InMap)
            {
                // A quest's battle: fight it and come back to the map.
                foreach (var w in FightAndAnswer(p)) yield return w;
                yield return null;
                continue;
            }
            if (!p.IsOpen(WindowKeys.NewQuestWindow))
            {
                if (p.IsOpen(WindowKeys.TurfInfoWindow) && p.FindButton("StartMission", WindowKeys.TurfInfoWindow) != null)
                {
                    foreach (var w in p.Click("StartMission", WindowKeys.TurfInfoWindow)) yield return w;
                    continue;
                }
                if (p.Windows?.IsAllClosed != true)
                {
                    foreach (var w in p.CloseTopWindow()) yield return w;
                    yield return null;
                    continue;
                }
                foreach (var w in p.Click("Desk")) yield return w;
                foreach (var w in p.WaitUntil(() => p.IsOpen(WindowKeys.NewQuestWindow))) yield return w;
                // The window opens on the page that has something to claim: the chapter's page is the one wanted.
                foreach (var w in p.Click("ChapterTab", WindowKeys.NewQuestWindow)) yield return w;
                continue;
            }
            // In the quest window: the chapter's reward, a claim, or the way to the next quest's place.
            foreach (var name in new[] { "Complete", "Claim", "Go" })
            {
                if (p.FindButton(name, WindowKeys.NewQuestWindow, under: "ChapterPage") == null) continue;
                foreach (var w in p.Click(name, WindowKeys.NewQuestWindow, under: "ChapterPage")) yield return w;
                // GO leads to the quest's place: the map moves there and opens the building's window.
                for (var i = 0; i < (name == "Go" ? 180 : 30) && !p.IsOpen(WindowKeys.TurfInfoWindow); i++) yield return null;
                break;
            }
            yield return null;
        }
        foreach (var w in p.CloseAll()) yield return w;
    }

    private static IEnumerable<object?> Quit(BotPlayer p)
    {
        // What the game still holds back goes to the server as the window closes; nothing to press here.
        yield return null;
    }

    /// <summary>The second start: no consent, no opening battle, straight to the map.</summary>
    private static IEnumerable<object?> Resume(BotPlayer p)
    {
        while (!p.InMap)
        {
            if (p.Game.Screens is { PrivacyPolicyShown: true })
                throw new InvalidOperationException("the consent was asked again");
            if (p.Machine?.IsStateActive<BattlerMissionGameplayState>() == true)
                throw new InvalidOperationException("an opening battle was played again");
            yield return null;
        }
    }

    /// <summary>The harbour race's win as the second start loaded it and as the server stored it.</summary>
    private static IEnumerable<object?> RaceKept(BotPlayer p, Func<Guid, string?> storedState)
    {
        yield return null;
        var user = p.Game.Server?.InitSessionResponse?.UserId ?? Guid.Empty;
        var stored = storedState(user) is { } json ? JsonSerializer.Deserialize<GetStateResponse>(json, ApiJson.SerializerOptions) : null;
        if (stored?.CompletedMapObjectMissions?.Any(m => m.MissionId == LoopBot.HarbourRaceMissionId) != true)
            throw new InvalidOperationException("the server did not store the race's win");
        if (LoopBot.Missions(p)?.GetMapObjectMissionById(LoopBot.HarbourRaceMissionId) is not { IsCompleted: true })
            throw new InvalidOperationException("the second start does not show the race as won");
        p.Note("mission " + LoopBot.HarbourRaceMissionId + " won on both sides");
    }

    /// <summary>The client's inventory against the server's stored one, item by item.</summary>
    private static IEnumerable<object?> Compare(BotPlayer p, Func<Guid, string?> storedState)
    {
        // Let the start-up's own requests settle first.
        foreach (var w in p.Wait(120)) yield return w;
        var user = p.Game.Server?.InitSessionResponse?.UserId ?? Guid.Empty;
        var difference = "the server's state could not be read";
        for (var attempt = 0; attempt < 10; attempt++)
        {
            if (storedState(user) is { } json)
            {
                var stored = JsonSerializer.Deserialize<GetStateResponse>(json, ApiJson.SerializerOptions);
                var server = (stored?.Inventory?.Items ?? []).Where(i => i.Quantity != 0).Select(i => $"{i.Type} {i.Id}: {i.Quantity}").Order(StringComparer.Ordinal).ToList();
                var client = (p.Game.Inventory?.Items ?? new Dictionary<string, Dictionary<long, IInventoryItem>>())
                    .SelectMany(t => t.Value.Values).Where(i => i.Quantity != 0).Select(i => $"{i.Type} {i.Id}: {i.Quantity}").Order(StringComparer.Ordinal).ToList();
                if (server.SequenceEqual(client))
                {
                    p.Note($"{client.Count} items alike on both sides");
                    yield break;
                }
                difference = "the client shows " + string.Join(", ", client.Except(server)) + " where the server stored " + string.Join(", ", server.Except(client));
            }
            foreach (var w in p.Wait(60)) yield return w;
        }
        throw new InvalidOperationException(difference);
    }
}
