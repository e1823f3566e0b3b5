/*
 * Checks the script actions that change registered scene elements, buttons, the input filter and
 * the allowed window. Each test registers elements under ids in an ActionRig, starts an action
 * with RunOne and compares two things: what has changed in the scene and what the returned
 * function reports, with null for pending, true for done and false for failed. The two need not
 * coincide, since an action can report done before its effect is complete, or take effect before
 * it reports done.
 */
using System.Numerics;
using Orv.Engine.Ui;

namespace Orv.TutorialSystem.Tests;

public sealed class SceneElementActionTests
{
    [Fact]
    public void On_switches_the_named_elements_on_a_frame_later_and_off_does_it_at_once_skipping_unknown_ids()
    {
        using var rig = new ActionRig();
        var panel = rig.Canvas.CreateChild("Panel");
        rig.Register("panel", panel);
        panel.SetActive(false);

        var on = rig.RunOne("on:panel,nothing");
        Assert.True(panel.ActiveSelf);
        // The panel is already active, yet the action stays pending until frames have run; "off"
        // reports done straight away. The unknown id "nothing" is skipped, while leaving out the
        // ids altogether is a failure.
        Assert.Null(on());
        rig.Frames(2);
        Assert.True(on());

        var off = rig.RunOne("off:panel");
        Assert.False(panel.ActiveSelf);
        Assert.True(off());
        Assert.False(rig.RunOne("on")());
    }

    /// <summary>
    /// No order and -1 both give 32767, the largest signed 16-bit value. A word that is not a
    /// number gives 0 and does not fail the action.
    /// </summary>
    [Theory]
    [InlineData("addcanvas:panel", 32767)]
    [InlineData("addcanvas:panel,-1", 32767)]
    [InlineData("addcanvas:panel,5", 5)]
    [InlineData("addcanvas:panel,high", 0)]
    public void Addcanvas_lifts_the_element_above_everything_and_removecanvas_takes_it_down(string script, int order)
    {
        using var rig = new ActionRig();
        var panel = rig.Canvas.CreateChild("Panel");
        panel.AddComponent<RectTransform>();
        rig.Register("panel", panel);
        Assert.True(rig.RunOne(script)());
        var canvas = panel.GetComponent<Canvas>()!;
        Assert.True(canvas.OverrideSorting);
        Assert.Equal(order, canvas.SortingOrder);
        Assert.True(rig.RunOne("removecanvas:panel")());
        // The removed canvas is looked for only after a frame, when the removal has taken effect.
        rig.Frames(1);
        Assert.Null(panel.GetComponent<Canvas>());
        Assert.False(rig.RunOne("addcanvas:missing")());
    }

    [Fact]
    public void Scale_is_set_at_once_without_a_duration_and_animated_with_one_without_waiting()
    {
        using var rig = new ActionRig();
        var panel = rig.Canvas.CreateChild("Panel");
        rig.Register("panel", panel);
        Assert.True(rig.RunOne("scale:panel,1.5")());
        Assert.Equal(new Vector3(1.5f), panel.Transform.LocalScale);
        Assert.True(rig.RunOne("scale:panel,0.5,0.3")());
        // With a duration the action is done at once while the panel still has its old scale of
        // 1.5; the 0.3 animation reaches 0.5 during the frames that follow.
        Assert.Equal(new Vector3(1.5f), panel.Transform.LocalScale);
        rig.Frames(30);
        Assert.Equal(0.5f, panel.Transform.LocalScale.X, 3);
        Assert.False(rig.RunOne("scale:panel")());
    }

    [Fact]
    public void Click_presses_for_the_player_even_a_hidden_button_and_interact_switches_follow_the_key()
    {
        using var rig = new ActionRig();
        var first = rig.Button("First", "go", active: false);
        var second = rig.Button("Second", "go", active: false);
        var clicks = new List<string>();
        first.OnClick.AddListener(() => clicks.Add("first"));
        second.OnClick.AddListener(() => clicks.Add("second"));
        Assert.True(rig.RunOne("click:go")());
        // Both buttons are hidden and share the id, and the one registered later gets the click.
        Assert.Equal(["second"], clicks);
        second.SceneObject.SetActive(true);
        // The interact switches skip an unknown id next to a known one, whereas a click on an
        // unknown id fails.
        Assert.True(rig.RunOne("interactoff:go,nothing")());
        Assert.False(second.Interactable);
        Assert.True(rig.RunOne("interacton:go")());
        Assert.True(second.Interactable);
        Assert.False(rig.RunOne("click:nothing")());
    }

    [Fact]
    public void Waitclick_and_waitregistertutorialcomponent_hold_until_their_element_answers()
    {
        using var rig = new ActionRig();
        var button = rig.Button("Go", "go");
        var click = rig.RunOne("waitclick:go");
        Assert.Null(click());
        button.Press();
        Assert.True(click());
        // The wait must take its listener off the button again, or later presses would still reach
        // a finished action.
        Assert.Equal(0, button.OnClick.ListenerCount);
        Assert.False(rig.RunOne("waitclick:nothing")());

        Assert.True(rig.RunOne("waitregistertutorialcomponent:go")());
        var later = rig.RunOne("waitregistertutorialcomponent:late");
        // Registering a different id must not end the wait; only "late" itself does. An id already
        // registered, like "go" above, is done on the first call.
        rig.Register("other", rig.Canvas.CreateChild("Other"));
        Assert.Null(later());
        rig.Register("late", rig.Canvas.CreateChild("Late"));
        Assert.True(later());
    }

    [Theory]
    [InlineData("blockallbuttons", true)]
    [InlineData("blockallbuttonsexcept:go", true)]
    [InlineData("unblockallbuttons:ignored", false)]
    public void The_lock_keys_turn_the_input_filter_on_or_off(string script, bool on)
    {
        using var rig = new ActionRig();
        // Each row starts from the opposite filter state, so the action has to change it to pass:
        // blocked for the unblock row, open for the other two.
        rig.Input.BlockAllButtons();
        if (!on) Assert.True(rig.Input.IsActive);
        else rig.Input.UnblockAllButtons();
        Assert.True(rig.RunOne(script)());
        Assert.Equal(on, rig.Input.IsActive);
    }

    [Fact]
    public void Allowwindows_none_refuses_every_window_until_all()
    {
        using var rig = new ActionRig();
        Assert.True(rig.RunOne("allowwindows:None")());
        // An empty string allows no window, a name allows that window and null lifts the
        // restriction, so empty and null must not be mixed up.
        Assert.Equal(string.Empty, rig.Windows.TutorialAllowedWindow);
        Assert.True(rig.RunOne("allowwindows:NewQuestWindow")());
        Assert.Equal("NewQuestWindow", rig.Windows.TutorialAllowedWindow);
        Assert.True(rig.RunOne("allowwindows:All")());
        Assert.Null(rig.Windows.TutorialAllowedWindow);
    }
}
