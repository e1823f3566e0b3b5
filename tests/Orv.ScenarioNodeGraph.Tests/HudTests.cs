/*
 * Drives the mission HUD and the timer views in a headless scene built by Rig, and reads back what
 * they show. The tests add components, run frames of 0.1 s and then check activity, registered
 * targets, image fill or logged errors. Where duplicates are tested, the parent object is switched
 * off while its children are added and switched on once they all exist, so both rivals are present
 * when registration happens.
 */
using Orv.Engine;
using Orv.ScenarioNodeGraph.Runtime;
using Orv.ScenarioNodeGraph.UI.Hud;
using Orv.ScenarioNodeGraph.UI.Hud.Timers;
using Orv.ScenarioNodeGraph.UI.Hud.Timers.TimerViews;
using Orv.Ui.Layers;

namespace Orv.ScenarioNodeGraph.Tests;

public class HudTests
{
    /// <summary>
    /// Both values come from the test, so two targets can share an ID yet differ in Transform; the
    /// Transform handed back then tells which of them was registered.
    /// </summary>
    private sealed class CashTarget(string id, Transform target) : Component, IResourceTarget
    {
        public string ID => id;
        public Transform Target => target;
    }

    [Fact]
    public void The_hide_counter_holds_the_hud_hidden_while_any_request_is_out_and_never_goes_below_zero()
    {
        using var rig = new Rig();
        var hud = rig.Scene.CreateObject("Hud").AddComponent<DirectControlMissionHud>();
        rig.Frames(1);
        Assert.Contains(hud, rig.Layers.Providers);
        hud.RequestHide();
        hud.RequestHide();
        hud.RequestShow();
        // Two hides less one show leave a count of 1, which still keeps the HUD off.
        Assert.False(hud.IsActive);
        hud.RequestShow();
        Assert.True(hud.IsActive);
        // A stray show leaves the counter at zero: the next hide request hides the HUD.
        hud.RequestShow();
        Assert.Equal(0, hud.HideCounter);
        hud.RequestHide();
        Assert.False(hud.IsActive);
    }

    [Fact]
    public void A_second_resource_target_or_timer_view_of_one_name_is_logged_and_left_out()
    {
        using var rig = new Rig();
        var o = rig.Scene.CreateObject("Hud");
        o.SetActive(false);
        var hud = o.AddComponent<DirectControlMissionHud>();
        var first = o.CreateChild("Cash");
        first.AddComponent(new CashTarget("cash", first.Transform));
        var second = o.CreateChild("Cash2");
        second.AddComponent(new CashTarget("cash", second.Transform));
        o.SetActive(true);
        rig.Frames(1);
        Assert.Same(first.Transform, hud.GetTargetTransform("cash"));
        Assert.Same(first.Transform, hud.GetFallbackTransform());
        Assert.Contains("DirectControlMissionHud: a second resource target 'cash' is not registered", rig.Log.Errors);
    }

    [Fact]
    public void A_timer_shows_while_it_runs_empties_and_hides_in_the_frame_it_expires()
    {
        using var rig = new Rig();
        var g = new GraphJson("timers");
        var start = g.Node("AutoConditionNode");
        g.Connect(start, "_actions", g.Node("CreateTimerActionNode", new { _name = "wave", _value = 1f }), "_condition");
        // No view names this 5 s timer; it runs beside the 1 s one, whose expiry is therefore
        // asked for by name at the end.
        g.Connect(start, "_actions", g.Node("CreateTimerActionNode", new { _name = "unseen", _value = 5f }), "_condition");
        rig.Start(g);
        var o = rig.Scene.CreateObject("Timers");
        o.SetActive(false);
        var container = o.AddComponent<GraphTimersViewContainer>();
        var viewObject = o.CreateChild("Wave");
        var view = viewObject.AddComponent(new GraphImageFillTimerView { TimerName = "wave", Image = viewObject.AddComponent<Orv.Engine.Ui.Image>() });
        var twin = o.CreateChild("Wave2").AddComponent(new GraphImageFillTimerView { TimerName = "wave" });
        o.SetActive(true);
        rig.Frames(1);
        Assert.Contains("GraphTimersViewContainer: a second view of timer 'wave' is not registered", rig.Log.Errors);
        Assert.False(twin.IsActive);
        rig.Frames(1);
        Assert.True(view.IsActive);
        var fill = view.Image!.FillAmount;
        // At 0.1 s a frame, two frames use at most about 0.2 s of the 1 s timer, so roughly 0.8 or
        // more is left; the wide range keeps the check independent of the exact starting frame.
        Assert.InRange(fill, 0.5f, 1f);
        rig.Frames(3);
        Assert.True(view.Image.FillAmount < fill);
        rig.Host.RunUntil(() => !view.IsActive, 20);
        Assert.True(rig.Scene.GetRootObjects().First(r => r.Name == "ScenarioGraph").GetComponent<ScenarioSceneGraph>()!.Graph!.TimersContainer!.IsTimerExpired("wave"));
    }
}
