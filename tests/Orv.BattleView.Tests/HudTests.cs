/*
 * Exercises the battle HUD at two levels. The first tests build a single ability panel around a
 * unit, change the unit or its ultra, run a frame and read what the panel shows. The later ones
 * start a whole arena and press HUD buttons, then look at the time scale, the recorded presses and
 * the simulation's events. Model changes mostly reach the panel on a frame, so a frame has to run
 * between a change and its assertion. The class shares an xUnit collection with the placement
 * tests, so the two do not run in parallel.
 */
using Orv.BattlerFramework;
using Orv.BattlerFramework.InputModels.Enums;
using Orv.BattleService.Runtime.BattleView.UI;
using Orv.BattleView.Tests.Support;
using Orv.CharacterService.Abstractions;
using Orv.Game.Content.Scenes.Battle;
using Orv.Engine;
using Orv.MechanicUnlocking.Abstractions;
using Orv.Tests.Shared.Battle;

namespace Orv.BattleView.Tests;

/// <summary>The in-battle HUD: a panel per hero with health, buffs and ultra charge, and the pause, speed and auto buttons.</summary>
[Collection(ProcessLog.Name)]
public sealed class HudTests
{
    /// <summary>
    /// Builds one panel for a unit with the given health and an ultra, and runs a frame so that the
    /// first refresh is done before anything is read. The host is returned undisposed: the caller
    /// owns it and must wrap its assertions in a using block.
    /// </summary>
    private static (HeadlessHost Host, BattleCharacterAbilityPanel Panel, Unit Unit, Skill Ultra) Panel(float hp)
    {
        var host = new HeadlessHost();
        var side = new Side(1, true);
        // Keeps a second unit at 1000 on the same side, so the scale of the bar stays at 1000
        // however low the health of the shown unit is.
        _ = new Unit(1, side, 1000f);
        var unit = new Unit(2, side, 1000f) { Hp = hp };
        var skill = unit.Give(AbilityType.Ultra);
        var root = host.World.Instantiate(BattleHudTemplates.AbilityPanel(CharacterRarityType.B, null));
        var panel = root.GetComponentInChildren<BattleCharacterAbilityPanel>(includeInactive: true)!;
        var roster = new Roster();
        panel.SetModel(unit, roster.Define(1, CharacterClassType.Killer));
        host.RunFrames(1);
        return (host, panel, unit, skill);
    }

    /// <summary>
    /// With 1000 as the side's strongest health each sector stands for 100: 250 fills two sectors
    /// and half of a third, and 30 fills 0.3 of the first. Sectors with nothing in them are
    /// inactive, which is why the expected arrays are shorter than ten.
    /// </summary>
    [Theory]
    [InlineData(1000f, new[] { 1f, 1f, 1f, 1f, 1f, 1f, 1f, 1f, 1f, 1f })]
    [InlineData(250f, new[] { 1f, 1f, 0.5f })]
    [InlineData(30f, new[] { 0.3f })]
    public void Health_shows_in_ten_sectors_of_the_sides_strongest_health(float hp, float[] sectors)
    {
        var (host, panel, _, _) = Panel(hp);
        using (host)
        {
            var shown = panel.HealthSectors.Where(s => s.SceneObject.ActiveSelf).Select(s => MathF.Round(s.FillAmount, 3)).ToArray();
            Assert.Equal(sectors, shown);
        }
    }

    /// <summary>
    /// One buff shows the plain icon and several show the multiplied one with its count; with none
    /// the whole group is hidden. An empty label in a row means the text is not checked.
    /// </summary>
    [Theory]
    [InlineData(0, false, false, "")]
    [InlineData(1, true, false, "")]
    [InlineData(3, false, true, "×3")]
    public void Attack_buffs_show_one_icon_or_a_count(int buffs, bool single, bool multiply, string label)
    {
        var (host, panel, unit, _) = Panel(1000f);
        using (host)
        {
            unit.Visible[CharacterStatType.ATK] = buffs;
            host.RunFrames(1);
            Assert.Equal(buffs > 0, panel.AttackBuffsGroup!.ActiveSelf);
            Assert.Equal(single, panel.AttackSingle!.ActiveSelf);
            Assert.Equal(multiply, panel.AttackMultiply!.ActiveSelf);
            if (label != "") Assert.Equal(label, panel.AttackMultiplyLabel!.Text);
        }
    }

    /// <summary>
    /// While reloading, the charge is the elapsed share of the cooldown: the rows fit a length of 8
    /// seconds, so 2 seconds left give 1 - 2/8 = 0.75. Applying with 8 seconds left still counts as
    /// full, so the state takes precedence over the remaining time.
    /// </summary>
    [Theory]
    [InlineData(BattleAbilityState.Reloading, 8.0, 0.0)]
    [InlineData(BattleAbilityState.Reloading, 2.0, 0.75)]
    [InlineData(BattleAbilityState.Applying, 8.0, 1.0)]
    [InlineData(BattleAbilityState.Available, 0.0, 1.0)]
    public void The_ultra_charge_rises_with_the_cooldown_and_stays_full_while_ready_or_in_use(BattleAbilityState state, double left, double charge)
    {
        var (host, panel, _, ultra) = Panel(1000f);
        using (host)
        {
            ultra.State = state;
            ultra.CurrentCooldown = TimeSpan.FromSeconds(left);
            host.RunFrames(1);
            // The charge is drawn as a height between the panel's two limits, so a charge of 0
            // gives the minimum height, which need not be zero.
            var expected = panel.CooldownMinHeight + (float)charge * (panel.CooldownMaxHeight - panel.CooldownMinHeight);
            Assert.Equal(expected, panel.ChargeHeight, 3);
        }
    }

    [Fact]
    public void A_dead_hero_greys_out_and_an_auto_panel_presses_itself_when_the_ultra_is_ready()
    {
        var (host, panel, unit, ultra) = Panel(1000f);
        using (host)
        {
            var presses = new List<AbilityType>();
            panel.OnAbilityButtonClicked += (_, skill) => presses.Add(skill.Type);
            panel.IsAutoUse = true;
            // Auto use must wait for the ultra: two frames pass without a press, and one frame
            // after it turns Available there is exactly one.
            host.RunFrames(2);
            Assert.Empty(presses);
            ultra.State = BattleAbilityState.Available;
            host.RunFrames(1);
            Assert.Equal([AbilityType.Ultra], presses);
            // No frame runs after this call, so the panel has to react to the state change itself
            // and not on its next refresh.
            unit.SetState(BattleObjectState.Dead);
            Assert.True(panel.IsShownDead);
            Assert.True(panel.DeadLabel!.SceneObject.ActiveSelf);
            Assert.All(panel.HealthSectors, s => Assert.False(s.SceneObject.ActiveSelf));
        }
    }

    [Fact]
    public void The_battle_hud_has_a_panel_per_hero_and_its_buttons_reach_the_state()
    {
        using var rig = new ArenaRig();
        // Holds the simulation back at deployment, so that the test starts it itself through the
        // core below.
        rig.RunAtOnce = false;
        rig.DeployAndStart();
        rig.Core!.Run();
        rig.Host.RunFrames(2);
        var hud = rig.View.BattleHud!.BattlerHud!;
        Assert.True(hud.SceneObject.ActiveInHierarchy);
        // Ids are sorted on both sides, so this checks that each deployed hero has a panel, not
        // which panel it got.
        Assert.Equal(rig.View.PlayerSlots.Values.Order(), hud.Abilities.Select(a => a.Owner!.Id).Order());
        Assert.Equal(["AbilityPanel1", "AbilityPanel2", "AbilityPanel3"], hud.Abilities.Select(a => a.SceneObject.Name));

        hud.PauseButton!.Press();
        Assert.Equal(1, rig.Pauses);
        Assert.Equal(0f, rig.World.Time.TimeScale);
        // Paused, the HUD behind the pause window takes no presses.
        hud.PauseButton.Press();
        Assert.Equal(1, rig.Pauses);

        // Unlocked speed steps x2, x4, x1; a new battle starts at x1 again. The pause window resumes the battle on closing.
        rig.View.SetPauseState(false);
        // Puts the scale back to 1 explicitly after the pause, giving the three presses below a
        // known starting point.
        rig.World.Time.TimeScale = 1f;
        var speeds = new List<float>();
        for (var i = 0; i < 3; i++)
        {
            hud.IncreaseSpeedButton!.Press();
            speeds.Add(rig.World.Time.TimeScale);
        }
        Assert.Equal([2f, 4f, 1f], speeds);
        // Leaves the speed at x2 first; otherwise the reset done by Show could not be told from a
        // scale that was already 1.
        hud.IncreaseSpeedButton!.Press();
        hud.Show();
        Assert.Equal(1f, rig.World.Time.TimeScale);
    }

    [Fact]
    public void Locked_speed_and_auto_buttons_leave_the_speed_and_the_ultras_alone()
    {
        using var rig = new ArenaRig(locked: [MechanicNames.BATTLER_SPEED, MechanicNames.BATTLER_AUTO_ULT]);
        rig.DeployAndStart();
        var hud = rig.View.BattleHud!.BattlerHud!;
        Assert.False(hud.IsAutoMode);
        hud.IncreaseSpeedButton!.Press();
        hud.AutoBuffLockedButton!.Press();
        Assert.Equal(1f, rig.World.Time.TimeScale);
        Assert.False(hud.IsAutoMode);
        Assert.All(hud.Abilities, p => Assert.False(p.IsAutoUse));
    }

    [Fact]
    public void An_ultra_pressed_in_its_panel_is_used_by_the_simulation_in_the_next_frame()
    {
        using var rig = new ArenaRig();
        rig.DeployAndStart();
        var hud = rig.View.BattleHud!.BattlerHud!;
        // Auto mode has to be off here: a panel that pressed itself would add a second entry, and
        // Single on the recorded presses below would throw.
        hud.AutoBuffLockedButton!.Press();
        Assert.False(hud.IsAutoMode);
        var panel = hud.Abilities.First(p => p.AbilityModel != null);
        var owner = (BattleCharacter)panel.Owner!;
        // Waits for a moment when the ultra can really be used: ready, with a reachable target,
        // and its owner active and not paused. A press at any other time would not have to lead to
        // a use in the next frame.
        rig.Host.RunUntil(() => owner.TryGetAbility(AbilityType.Ultra, out var u) && u.State == BattleAbilityState.Available
            && u.IsTargetReachable(u.GetCurrentTarget()) && owner.IsActive && !owner.InPause, 60 * 30);
        var pressedAt = rig.Core!.CurrentFrame;
        panel.Press();
        // Runs until the frame after the press is fully behind: for a press at frame 100 it waits
        // for 102, and the use must be recorded at 101.
        rig.Host.RunUntil(() => rig.Core.CurrentFrame > pressedAt + 1, 10);
        Assert.Equal((owner.Id, AbilityType.Ultra, pressedAt), rig.AbilityPresses.Single());
        var used = rig.SimulationEvents.First(e => e.Kind == BattleSimulationEventKind.AbilityUsed && e.ObjectId == owner.Id && e.Detail == (int)AbilityType.Ultra);
        Assert.Equal(pressedAt + 1, used.Frame);
    }
}
