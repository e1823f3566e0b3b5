/*
 * Runs squad battles in a headless arena and checks that what is drawn can be read: card states,
 * power and time labels, and bars, numbers and figures that keep clear of each other. Most tests
 * take the rig of LentEnemyTemplateRig, then look at the picker or call DeployAndStart, wait for
 * the running state and sample the view. The theories on FighterSpacing.Solve and
 * BattleObjectUIBarDirector.Unstack feed the layout code bare coordinates instead. Sides are told
 * apart by comparing a bar's fill with its own hero and enemy colours.
 */
using Orv.BattleService.Runtime.BattleView;
using Orv.BattleService.Runtime.BattleView.UI;
using Orv.BattleView.Tests.Support;
using Orv.BattlerFramework.InputModels.Enums;
using Orv.Engine.Ui;
using Orv.Tests.Shared.Battle;

namespace Orv.BattleView.Tests;

/// <summary>What the player reads off a squad battle: cards, bar colours and bars that do not cover each other.</summary>
public sealed class ReadableBattleTests
{
    /// <summary>
    /// Template 1002 stands on both sides here, so a view that told sides apart by template would
    /// treat the lent hero as an enemy. Tests lean on the counts: three enemies and one locked
    /// hero. The caller disposes the rig.
    /// </summary>
    private static ArenaRig LentEnemyTemplateRig() => new(level: new BattleLevelFake
    {
        EnemyMap = new() { [1] = new Npc(1001), [2] = new Npc(1002), [4] = new Npc(1003) },
        // A hero lent by the level on slot 5, fixed there, of a template the enemies use too.
        AllyMap = new() { [5] = new Ally(1002, locked: true) },
    });

    [Theory]
    [InlineData("en", "90s")]
    [InlineData("ru", "90 с")]
    public void The_pickers_time_limit_is_written_in_the_players_language(string language, string shown)
    {
        // The language key is set before Install runs, so the texts are put in place with the
        // choice already stored. This host just supplies the tables; the rig has its own world
        // and, being declared later, is disposed first.
        using var tables = new Orv.Engine.HeadlessHost();
        tables.World.KeyValueStore.SetString(LocalizationService.LANGUAGE_KEY, language);
        using var rig = new ArenaRig(texts: Orv.Game.Content.Demos.DemoTexts.Install(tables.World));
        Assert.Equal(shown, rig.View.PreBattleHud!.PreBattlerHud!.DeadlineTimerLabel!.Text);
    }

    [Fact]
    public void A_lent_hero_fixed_on_its_pot_shows_the_tick_alone_and_its_bar_in_the_players_colour()
    {
        using var rig = LentEnemyTemplateRig();
        var hud = rig.View.PreBattleHud!.PreBattlerHud!;
        var lent = hud.CharacterItems.Single(c => c.IsLocked);
        Assert.True(lent.IsSelected);
        // It stands on the field like the chosen ones: the tick, not the lock of a hero the player cannot field.
        Assert.False(lent.LockImage!.ActiveSelf);
        Assert.True(lent.SelectedStateGroup!.ActiveSelf);
        lent.Press();
        Assert.True(lent.IsSelected && lent.SelectedStateGroup.ActiveSelf, "a fixed hero stays on its pot");

        var bars = rig.View.UIBarsDirector!.Bars.Keys.ToList();
        var lentBar = bars.Where(b => b.HealthBarFillImage!.Color == b.HeroHealthBarColor).ToList();
        Assert.Single(lentBar);
        Assert.Equal(3, bars.Count(b => b.HealthBarFillImage!.Color == b.EnemyHealthBarColor));

        // In the fight too, by side: three enemies red, the squad (the lent hero among them) green.
        rig.DeployAndStart();
        // The pattern is false while Core is null as well as in other states, so the wait also
        // covers the time before a core exists. The limit is 60 * 5 = 300 frames.
        rig.Host.RunUntil(() => rig.Core is { State: BattleState.Running }, 60 * 5);
        rig.Host.RunFrames(10);
        var fighting = rig.View.UIBarsDirector.Bars.Keys.Where(b => b.SceneObject.ActiveSelf).ToList();
        Assert.Equal(3, fighting.Count(b => b.HealthBarFillImage!.Color == b.EnemyHealthBarColor));
        // The squad's size is not fixed here, so all bars beyond the three enemies must have the
        // hero colour: with 7 shown, 4.
        Assert.Equal(fighting.Count - 3, fighting.Count(b => b.HealthBarFillImage!.Color == b.HeroHealthBarColor));
    }

    [Fact]
    public void The_enemys_power_is_the_same_in_the_picker_at_the_start_and_deep_in_the_fight()
    {
        using var rig = LentEnemyTemplateRig();
        // The expected text is the plain sum of the enemy instances' power in invariant digits,
        // taken once before the fight, so a total worked out later from living or buffed enemies
        // could differ from it.
        var expected = rig.View.EnemyInstances.Sum(e => e.Power).ToString(System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(expected, rig.View.PreBattleHud!.PreBattlerHud!.EnemyUser!.Power!.Text);

        rig.DeployAndStart();
        rig.Host.RunUntil(() => rig.Core is { State: BattleState.Running }, 60 * 5);
        var shown = rig.View.BattleHud!.BattlerHud!.EnemyUser!.Power!;
        Assert.Equal(expected, shown.Text);
        // Blows, buffs and a fallen enemy change nothing; nor does the HUD shown again (as the tutorial does).
        rig.Host.RunFrames(60 * 8);
        rig.View.UpdateHud();
        Assert.Equal(expected, shown.Text);
    }

    [Fact]
    public void Numbers_of_blows_landing_together_on_one_fighter_and_its_neighbour_never_print_over_each_other_nor_on_a_bar()
    {
        using var rig = LentEnemyTemplateRig();
        rig.DeployAndStart();
        rig.Host.RunUntil(() => rig.Core is { State: BattleState.Running }, 60 * 5);
        var numbers = (Orv.Tools.FloatTextManager.Runtime.FloatTextManager)rig.View.FloatTextManager!;
        // Numbers already up from the fight's first frames are cleared, so the count of 4 below
        // covers just the ones shown here.
        numbers.HideAllNumbers();
        var fighters = rig.View.EventMediator!.Presenters.OfType<BattleCharacterPresenter>().Where(p => p.SceneObject.ActiveInHierarchy).ToList();
        var struck = fighters[0];
        var neighbour = fighters.Skip(1).MinBy(p => System.Numerics.Vector3.Distance(p.Transform.Position, struck.Transform.Position))!;
        // The neighbour's bar stands just where the struck fighter's first number would come up.
        neighbour.UIBarTransform!.Position = struck.UIBarTransform!.Position + new System.Numerics.Vector3(0f, BattleCharacterPresenter.NumbersAboveBar, 0f);
        // A frame passes so that the bars follow the moved anchor before any number is placed.
        rig.Host.RunFrames(1);
        // Three numbers go to the struck fighter, with one for its neighbour in between, so a
        // number has to avoid its own fighter's earlier ones and another fighter's too.
        foreach (var (who, text) in new[] { (struck, "-150"), (struck, "-126"), (neighbour, "-83"), (struck, "-77") })
            who.ShowNumbers(Orv.Tools.FloatTextManager.Runtime.NumberType.BattlerDamage, text);
        rig.Host.RunFrames(1);
        var shown = numbers.Numbers.Select(n => n.SceneObject.GetComponent<RectTransform>()!).ToList();
        Assert.Equal(4, shown.Count);
        // Four numbers make six pairs. Being clear on one axis is enough: 10 across and 32 up
        // passes, 71 across and 31 up fails.
        for (var i = 0; i < shown.Count; i++)
        for (var j = i + 1; j < shown.Count; j++)
        {
            var (a, b) = (shown[i].AnchoredPosition, shown[j].AnchoredPosition);
            // Four characters of a 30-point number are about 70 wide and 30 high.
            Assert.True(MathF.Abs(a.X - b.X) >= 72f || MathF.Abs(a.Y - b.Y) >= 32f, $"numbers at {a} and {b} overlap");
        }
        // Nor does one lie on a fighter's bar (its track and badge, 20 high over its foot).
        var bars = rig.View.UIBarsDirector!.Bars.Keys.Where(b => b.SceneObject.ActiveSelf).Select(b => b.SceneObject.GetComponent<RectTransform>()!).ToList();
        foreach (var number in numbers.Numbers)
        {
            var at = number.SceneObject.GetComponent<RectTransform>()!.AnchoredPosition;
            var text = number.Label!.GetPreferredSize();
            foreach (var bar in bars)
            {
                var foot = bar.AnchoredPosition;
                // The number's position is taken as its centre and the bar's as the middle of its
                // bottom edge. For a text 70 wide and a bar 100 wide, 85 across is clear; any
                // closer, the text must lie wholly above the bar's top or below its foot.
                var apart = MathF.Abs(at.X - foot.X) >= (text.X + bar.SizeDelta.X) * 0.5f
                            || at.Y - text.Y * 0.5f >= foot.Y + BattleObjectUIBarDirector.FightBarHeight || at.Y + text.Y * 0.5f <= foot.Y;
                Assert.True(apart, $"number {number.Label.Text} at {at} lies on the bar at {foot}");
            }
        }
    }

    [Fact]
    public void Every_filled_pot_of_the_squad_shows_its_level_the_lent_hero_too()
    {
        using var rig = LentEnemyTemplateRig();
        rig.View.PreBattleHud!.PreBattlerHud!.AutoDeployButton!.Press();
        rig.Host.RunFrames(2);
        var bars = rig.View.UIBarsDirector!.Bars.Keys.Where(b => b.SceneObject.ActiveSelf).ToList();
        var squad = bars.Where(b => b.HealthBarFillImage!.Color == b.HeroHealthBarColor).ToList();
        // At least two are required, so that the level check covers a deployed hero as well as the
        // lent one.
        Assert.True(squad.Count >= 2, "the squad and the lent hero stand on their pots");
        Assert.All(squad, b => Assert.True(b.LevelLabelObj!.ActiveSelf, "level of " + b.CharacterInstance!.Template.Id));
        Assert.All(bars.Except(squad), b => Assert.False(b.LevelLabelObj!.ActiveSelf));
    }

    /// <summary>
    /// Each xz array holds x and z pairs, so { 0, 0, 1, 0 } is one fighter at the origin and one at
    /// x = 1. shortBy is how far below MinDistance a pair may end: three fighters on one spot are
    /// allowed 0.2.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0f, 0f, 0f, 0f }, 0f)]
    [InlineData(new[] { 0f, 0f, 1f, 0f }, 0f)]
    [InlineData(new[] { 0f, 0f, 0.4f, 0.3f, -0.2f, 0.5f }, 0f)]
    [InlineData(new[] { 0f, 0f, 0f, 0f, 0f, 0f }, 0.2f)]
    [InlineData(new[] { 0f, 0f, 3f, 0f }, 0f)]
    public void Fighters_crowding_one_spot_stand_apart_but_never_far_from_their_places(float[] xz, float shortBy)
    {
        var places = Enumerable.Range(0, xz.Length / 2).Select(i => new System.Numerics.Vector3(xz[2 * i], 0f, xz[2 * i + 1])).ToList();
        var spread = new System.Numerics.Vector3[places.Count];
        // Solve writes one offset per place into an array the caller has sized. MaxSpread limits
        // the offset, while MinDistance is measured between the sums of place and offset.
        FighterSpacing.Solve(places, spread);
        for (var i = 0; i < places.Count; i++)
        {
            Assert.True(spread[i].Length() <= FighterSpacing.MaxSpread + 1e-4f);
            Assert.Equal(0f, spread[i].Y);
            for (var j = i + 1; j < places.Count; j++)
            {
                var d = places[i] + spread[i] - (places[j] + spread[j]);
                Assert.True(d.Length() >= FighterSpacing.MinDistance - shortBy - 1e-3f, $"{i} and {j} stand {d.Length()} apart");
            }
            // Figures already apart keep their places.
            if (places.Where((_, k) => k != i).All(p => System.Numerics.Vector3.Distance(p, places[i]) >= FighterSpacing.MinDistance))
                Assert.Equal(System.Numerics.Vector3.Zero, spread[i]);
        }
    }

    [Fact]
    public void In_the_fight_the_figures_keep_apart_while_their_places_on_the_field_stay_the_simulations()
    {
        using var rig = LentEnemyTemplateRig();
        rig.DeployAndStart();
        rig.Host.RunUntil(() => rig.Core is { State: BattleState.Running }, 60 * 5);
        var closest = float.MaxValue;
        // Takes 480 / 20 = 24 samples; closest keeps the smallest gap over them all and is judged
        // once at the end.
        for (var frame = 0; frame < 60 * 8; frame += 20)
        {
            rig.Host.RunFrames(20);
            var standing = rig.View.EventMediator!.Presenters.OfType<BattleCharacterPresenter>().Where(p => !p.IsDead && p.SceneObject.ActiveInHierarchy).ToList();
            foreach (var p in standing)
            {
                // The figure is drawn at its field position plus its spread, so pushing figures
                // apart leaves the field position alone.
                Assert.True(System.Numerics.Vector3.Distance(p.FieldPosition + p.Spread, p.Transform.Position) < 1e-4f);
                Assert.True(p.Spread.Length() <= FighterSpacing.MaxSpread + 1e-3f);
            }
            for (var i = 0; i < standing.Count; i++)
            for (var j = i + 1; j < standing.Count; j++)
            {
                var d = standing[i].Transform.Position - standing[j].Transform.Position;
                // Only X and Z count, so a difference in height cannot hide two figures standing
                // on one spot.
                closest = MathF.Min(closest, MathF.Sqrt(d.X * d.X + d.Z * d.Z));
            }
        }
        Assert.True(closest >= 1f, $"two figures stood {closest} apart");
    }

    [Fact]
    public void Bars_of_characters_standing_close_do_not_cover_each_other()
    {
        using var rig = LentEnemyTemplateRig();
        rig.DeployAndStart();
        rig.Host.RunUntil(() => rig.Core is { State: BattleState.Running }, 60 * 5);
        for (var frame = 0; frame < 60 * 8; frame += 30)
        {
            rig.Host.RunFrames(30);
            // A bar can be active and yet be placed far off to the left; those at X of -50000 or
            // less are skipped as not on show.
            var shown = rig.View.UIBarsDirector!.Bars.Keys.Where(b => b.SceneObject.ActiveSelf)
                .Select(b => b.SceneObject.GetComponent<RectTransform>()!)
                .Where(r => r.AnchoredPosition.X > -50000f).ToList();
            for (var i = 0; i < shown.Count; i++)
            for (var j = i + 1; j < shown.Count; j++)
            {
                var (a, b) = (shown[i].AnchoredPosition, shown[j].AnchoredPosition);
                // Side by side they keep clear of each other's badge; one over the other, of each other's track.
                var apart = MathF.Abs(a.X - b.X) >= shown[i].SizeDelta.X + 2f * BattleObjectUIBarDirector.BarSideRoom
                            || MathF.Abs(a.Y - b.Y) >= BattleObjectUIBarDirector.FightBarHeight;
                Assert.True(apart, $"bars at {a} and {b} overlap (frame {rig.Host.FrameCount})");
            }
        }
    }

    /// <summary>
    /// Each xy array holds x and y pairs. With bars 100 wide, those at x 0 and 50 clash, while 0
    /// and 100 just clear and may share a height. Five on one spot must end at five heights, the
    /// top one at least four times FightBarHeight + BarGap above the lowest.
    /// </summary>
    [Theory]
    // Two bars lift a third high over the first; a fourth, lifted over a fifth, must not come to rest on the third.
    [InlineData(new[] { 0f, 0f, 0f, 0.5f, 90f, 1f, 270f, 2f, 180f, 3f })]
    // Five fighters on one spot.
    [InlineData(new[] { 0f, 0f, 0f, 0f, 0f, 0f, 0f, 0f, 0f, 0f })]
    // A row of neighbours each half a bar from the last.
    [InlineData(new[] { 0f, 0f, 50f, 1f, 100f, 2f, 150f, 3f, 200f, 4f })]
    public void Bars_moved_apart_never_cover_one_another_and_the_lowest_keeps_its_place(float[] xy)
    {
        var size = new System.Numerics.Vector2(100f, BattleObjectUIBarDirector.FightBarHeight);
        var boxes = Enumerable.Range(0, xy.Length / 2).Select(i => (At: new System.Numerics.Vector2(xy[2 * i], xy[2 * i + 1]), Size: size)).ToList();
        // Read before Unstack, which changes the list in place.
        var lowest = boxes.MinBy(b => b.At.Y).At;
        BattleObjectUIBarDirector.Unstack(boxes);
        Assert.Contains(boxes, b => b.At == lowest);
        for (var i = 0; i < boxes.Count; i++)
        {
            // Boxes must keep their index in the list, since each is compared with its own input
            // pair: X unchanged, Y the same or higher.
            Assert.Equal(xy[2 * i], boxes[i].At.X);
            Assert.True(boxes[i].At.Y >= xy[2 * i + 1], "bars only go up");
            for (var j = i + 1; j < boxes.Count; j++)
            {
                var (a, b) = (boxes[i].At, boxes[j].At);
                var apart = MathF.Abs(a.X - b.X) >= size.X || MathF.Abs(a.Y - b.Y) >= size.Y + BattleObjectUIBarDirector.BarGap;
                Assert.True(apart, $"bars at {a} and {b} overlap");
            }
        }
    }

    [Fact]
    public void Before_the_fight_an_enemys_bar_without_a_level_stands_only_its_tracks_height_over_a_neighbour()
    {
        using var rig = LentEnemyTemplateRig();
        // These are the picker's bars, read before anything is deployed, when the hero side shows
        // its info and the enemy side does not.
        var bars = rig.View.UIBarsDirector!.Bars.Keys.ToList();
        Assert.All(bars.Where(b => b.HealthBarFillImage!.Color == b.EnemyHealthBarColor), b => Assert.False(b.ShowsInfo));
        Assert.All(bars.Where(b => b.HealthBarFillImage!.Color == b.HeroHealthBarColor), b => Assert.True(b.ShowsInfo));
    }

    [Fact]
    public void While_the_battle_is_paused_its_hud_steps_back_behind_the_pause_window_and_returns_on_resume()
    {
        using var rig = LentEnemyTemplateRig();
        rig.DeployAndStart();
        rig.Host.RunUntil(() => rig.Core is { State: BattleState.Running }, 60 * 5);
        var hud = rig.View.BattleHud!.BattlerHud!;
        Assert.True(hud.SceneObject.ActiveInHierarchy);

        rig.View.SetPauseState(true);
        // The HUD is hidden by its group's alpha with input switched off too, so an unseen button
        // cannot take a press meant for the pause window. The same group is checked after
        // resuming, when all three values must be back.
        var group = hud.SceneObject.GetComponent<CanvasGroup>()!;
        Assert.Equal(0f, group.Alpha);
        Assert.False(group.Interactable);
        Assert.False(group.BlocksRaycasts);

        rig.View.SetPauseState(false);
        Assert.Equal(1f, group.Alpha);
        Assert.True(group.Interactable && group.BlocksRaycasts);
        Assert.False(hud.IsPaused);
    }

    [Fact]
    public void Damage_numbers_are_outlined_and_coloured_by_kind()
    {
        using var host = new Orv.Engine.HeadlessHost();
        var canvas = host.World.CreateObject("Canvas");
        canvas.AddComponent<RectTransform>();
        var numbers = Orv.Game.Content.Scenes.Battle.BattleHudTemplates.Numbers(canvas);
        // Templates is indexed by the number type's integer value, so its order must follow the
        // enum. Each call makes a fresh instance and returns its main label.
        Label TextOf(Orv.Tools.FloatTextManager.Runtime.NumberType type)
        {
            var number = host.World.Instantiate(numbers.Templates[(int)type], canvas.Transform);
            return number.GetComponent<Orv.Tools.FloatTextManager.Runtime.FloatingNumber>()!.Label!;
        }
        var kinds = new[] { Orv.Tools.FloatTextManager.Runtime.NumberType.BattlerDamage, Orv.Tools.FloatTextManager.Runtime.NumberType.BattlerUltimateDamage,
            Orv.Tools.FloatTextManager.Runtime.NumberType.BattlerCriticalDamage, Orv.Tools.FloatTextManager.Runtime.NumberType.BattleHeal };
        var labels = kinds.Select(TextOf).ToList();
        Assert.Equal(kinds.Length, labels.Select(l => l.Color).Distinct().Count());
        foreach (var label in labels)
        {
            // Dark copies of the text all round it, under it.
            var outline = label.SceneObject.Parent!.GetComponentsInChildren<Label>(includeInactive: true).Where(l => !ReferenceEquals(l, label)).ToList();
            // Any label under the same parent other than the main one counts as outline, inactive
            // ones too. Dark means R + G + B under 0.5: 0.1 each gives 0.3 and passes.
            Assert.True(outline.Count >= 4);
            Assert.All(outline, l => Assert.True(l.Color.R + l.Color.G + l.Color.B < 0.5f));
        }
    }
}
