using Orv.Core.Runtime.StateMachine;
using Orv.Ui.Runtime.Windows;

namespace Orv.Game.Drivers.Bot;

/// <summary>
/// The promoter's jobs on the turf map: the gun run (the gunmen's guns picked up where they fall and fired) and the
/// Bull's ring (the charger boss), the first started from the promoter's window, the second from the first's result
/// window (its NEXT) or the promoter's, each played to victory with the movement keys.
/// </summary>
public static class StreetBossBot
{
    /// <summary>The fight promoter on the main street: the map object that offers the gun run and the Bull's ring.</summary>
    public const long PromoterMapObjectId = 21;

    public const long GunRunMissionId = 121;
    public const long ChargerMissionId = 122;

    public static BotSteps Register(BotSteps steps)
    {
        ArgumentNullException.ThrowIfNull(steps);
        steps.Add(new BotStep("gun run won with a picked-up gun", GunRun, 300));
        steps.Add(new BotStep("the Bull's ring won from the promoter on the map", ChargerRing, 300));
        return steps;
    }

    private static bool InStreet(BotPlayer p) => p.Machine?.IsStateActive<DirectControlMissionGameplayState>() == true;

    public static IEnumerable<object?> GunRun(BotPlayer p)
    {
        var armed = 0;
        bool Won() => LoopBot.Missions(p)?.GetMapObjectMissionById(GunRunMissionId) is { IsCompleted: true };
        foreach (var w in Promoter(p, GunRunMissionId, "the gun run", () =>
        {
            if (InStreet(p) && p.Game.Player is { WeaponView.IsTemporaryInUse: true }) armed++;
        }))
        {
            // Won at its result window: the window's NEXT leads on to the promoter's next job, the next step's.
            if (Won()) break;
            yield return w;
        }
        if (armed == 0) throw new InvalidOperationException("the gun run was won without a picked-up gun");
        p.Note("the gun run won, a picked-up gun in hand on " + armed + " frames");
    }

    public static IEnumerable<object?> ChargerRing(BotPlayer p)
    {
        var charges = 0;
        var charging = false;
        foreach (var w in Promoter(p, ChargerMissionId, "the Bull's ring", () =>
        {
            var now = InStreet(p) && p.Game.Chargers.First() is { IsChargeAttack: true };
            if (now && !charging) charges++;
            charging = now;
        })) yield return w;
        p.Note("the Bull beaten after " + charges + " charges");
    }

    private static IEnumerable<object?> Promoter(BotPlayer p, long missionId, string title, Action inMission) =>
        LoopBot.FromTheMap(p, () => LoopBot.Missions(p)?.GetMapObjectMissionById(missionId) is { IsCompleted: true },
            () => p.Windows?.LastOpenedWindow is Orv.MissionSystem.Runtime.UI.MapMissionObjectWindow { MapMissionObject.Id: PromoterMapObjectId },
            WindowKeys.MapMissionObjectWindow, "StartButton", "start " + title + " from the promoter (mission " + missionId + ")",
            () => LoopBot.OpenMapObject(p, PromoterMapObjectId), inMission);
}
