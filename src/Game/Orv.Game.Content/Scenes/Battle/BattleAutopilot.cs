using Orv.BattlerFramework.InputModels.Enums;
using Orv.Engine;
using View = Orv.BattleService.Runtime.BattleView.BattleView;

namespace Orv.Game.Content.Scenes.Battle;

/// <summary>
/// What unattended runs (the screenshot tour, a headless first start) do in a squad battle, through the battle's own
/// buttons: place the squad automatically when no hero stands on a pot, press start, and fire an ultra when one is ready.
/// </summary>
public static class BattleAutopilot
{
    /// <summary>The battle view the loaded battle scene was built with (its builder binds it in the scene's container), while it is active; null otherwise.</summary>
    public static View? Find(World world) => SceneWatch.Handed<View>(world) is { SceneObject.ActiveInHierarchy: true } view ? view : null;

    /// <summary>Presses auto-deploy (only when none of the player's own heroes is placed) and start; true when a placement was answered.</summary>
    public static bool StartPlacedBattle(World world) => StartPlacedBattle(world, new CachedSearch<View>());

    /// <summary><see cref="StartPlacedBattle(World)"/> for a caller that runs it every frame: the battle's view is looked
    /// up through a search it keeps between frames.</summary>
    public static bool StartPlacedBattle(World world, CachedSearch<View> views)
    {
        if (!DeploySquad(world, views)) return false;
        views.Find(world)?.PreBattleHud?.PreBattlerHud?.StartButton?.Press();
        return true;
    }

    /// <summary>Places the squad automatically when none of the player's own heroes stands on a pot (allies the level fixes do not count); true once they do.</summary>
    public static bool DeploySquad(World world) => DeploySquad(world, new CachedSearch<View>());

    private static bool DeploySquad(World world, CachedSearch<View> views)
    {
        ArgumentNullException.ThrowIfNull(views);
        var view = views.Find(world);
        var hud = view?.PreBattleHud?.PreBattlerHud;
        if (view is not { IsPlacing: true } || hud == null) return false;
        if (!OwnHeroPlaced(view)) hud.AutoDeployButton?.Press();
        return OwnHeroPlaced(view);
    }

    private static bool OwnHeroPlaced(View view) => view.PlayerPots.Any(p => p.Character != null && !p.IsLocked);

    /// <summary>Presses the first hero panel whose ultra is ready; true when one was pressed.</summary>
    public static bool FireReadyUltra(World world)
    {
        var hud = Find(world)?.BattleHud?.BattlerHud;
        if (hud == null) return false;
        foreach (var panel in hud.Abilities)
        {
            if (panel.AbilityModel is { State: BattleAbilityState.Available } && panel.SceneObject.ActiveInHierarchy && !panel.IsShownDead)
            {
                panel.Press();
                return true;
            }
        }
        return false;
    }

    /// <summary>A battle runs with its HUD and both sides have taken hits.</summary>
    public static bool UnderWay(World world)
    {
        var view = Find(world);
        if (view is not { IsFighting: true } || view.BattleCore is not { State: BattleState.Running } core) return false;
        var hurt = 0;
        foreach (var unit in core.BattleObjects)
        {
            if (unit.TryGetCurrentStat(CharacterStatType.HP, out var hp) && unit.TryGetDefaultStat(CharacterStatType.HP, out var max) && hp < max * 0.85f) hurt++;
        }
        return hurt >= 2;
    }
}
