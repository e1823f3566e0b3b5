/*
 * Runs the navigate script actions through an ActionRig and checks what each leaves behind: the
 * recorded hand calls, the state of the input filter and the camera moves. A test registers scene
 * elements under tutorial ids, starts one action with RunOne and calls the function it returns,
 * which gives null while the action is pending, true once it is done and false when it failed.
 * TwoButtons and PressPasses serve the button tests, while Building and the nested doubles put a
 * map building in the rig's container. Hand calls pile up in one list per rig, so the order of the
 * actions in a test matters.
 */
using System.Numerics;
using Orv.Engine;
using Orv.Engine.Ui;
using Orv.Ui.GameWindows;

namespace Orv.TutorialSystem.Tests;

public sealed class NavigationActionTests
{
    /// <summary>Presses where the button is on screen through the input filter: false when the filter blocked it.</summary>
    private static bool PressPasses(ActionRig rig, Button button)
    {
        // With the filter off nothing can be blocked, so the answer is true without sending a
        // press.
        if (!rig.Input.IsActive) return true;
        var ui = UiSystem.Of(rig.World);
        var rect = button.GetComponent<RectTransform>()!;
        Assert.True(ui.LocalToScreen(rect, rect.Rect.Center, out var point));
        rig.Input.InterceptPress(point);
        // The answer is read from Enabled straight after the interception, before the two frames
        // run, so whatever those frames change does not reach the result.
        var passed = button.Enabled;
        rig.Frames(2);
        return passed;
    }

    /// <summary>
    /// Sets up two buttons 600 units apart, so a press on one cannot land on the other. An inactive
    /// button is registered first under the same id "go", so an action that looks up the id has to
    /// choose between a hidden and a live candidate.
    /// </summary>
    private static (Button Other, Button Go) TwoButtons(ActionRig rig)
    {
        var other = rig.Button("Other");
        other.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(-300, 0);
        rig.Button("Hidden", "go", active: false);
        var go = rig.Button("Go", "go");
        go.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(300, 0);
        rig.Frames(1);
        return (other, go);
    }

    /// <summary>
    /// The hint is the third argument, so the second row leaves the second one empty and expects
    /// the hint at the end of the recorded call.
    /// </summary>
    [Theory]
    [InlineData("navigatetobutton:go", "target Go Infinity")]
    [InlineData("navigatetobutton:go,,UI_Tutorial_Hint_Upgrade", "target Go Infinity hint UI_Tutorial_Hint_Upgrade")]
    public void Navigatetobutton_lets_only_the_live_button_through_until_it_is_pressed_then_restores_the_filter(string script, string hand)
    {
        using var rig = new ActionRig();
        var (other, go) = TwoButtons(rig);
        var run = rig.RunOne(script);
        Assert.Equal([hand], rig.Hand.Calls);
        Assert.True(rig.Input.IsActive);
        Assert.False(PressPasses(rig, other));
        Assert.True(PressPasses(rig, go));
        // PressPasses only asked the filter about Go and did not click it, so the action is still
        // pending; the Press below is what completes it.
        Assert.Null(run());
        go.Press();
        Assert.True(run());
        Assert.Equal("hide", rig.Hand.Calls[^1]);
        Assert.False(rig.Input.IsActive);
        Assert.True(PressPasses(rig, other));
    }

    [Fact]
    public void Navigatetobutton_stopped_before_the_press_lifts_its_blocking_and_hides_the_hand()
    {
        using var rig = new ActionRig();
        var (other, _) = TwoButtons(rig);
        // Blocking everything first gives the step an earlier filter state to put back. Without it
        // the restored filter would simply be off, as in the test above.
        rig.Input.BlockAllButtons();
        // Run is used instead of RunOne because the test needs the queue itself to stop it midway.
        var queue = rig.Run("navigatetobutton:go");
        queue.Stop();
        Assert.Equal("hide", rig.Hand.Calls[^1]);
        // The filter is back as it was before the step: on, with nothing allowed.
        Assert.True(rig.Input.IsActive);
        Assert.Equal(0, rig.Input.Stash.Count);
        Assert.False(PressPasses(rig, other));
    }

    /// <summary>
    /// The rows cover an unknown second id, a second id whose element is inactive, an unknown
    /// button id and no argument at all. In the first two "go" itself can be found, so the failure
    /// comes from the second argument.
    /// </summary>
    [Theory]
    [InlineData("navigatetobutton:go,nowhere")]
    [InlineData("navigatetobutton:go,hidden")]
    [InlineData("navigatetobutton:nothing")]
    [InlineData("navigatetobutton")]
    public void Navigatetobutton_without_its_target_fails_at_once_and_blocks_nothing(string script)
    {
        using var rig = new ActionRig();
        TwoButtons(rig);
        // The id stays registered while its element is switched off, which makes this row
        // different from "nowhere", an id that was never registered.
        rig.Register("hidden", rig.Canvas.CreateChild("Invisible")).SceneObject.SetActive(false);
        Assert.False(rig.RunOne(script)());
        Assert.False(rig.Input.IsActive);
        Assert.Empty(rig.Hand.Calls);
    }

    /// <summary>
    /// A button that exists but cannot be pressed is no failure: the action stays pending with the
    /// filter already on, whereas a missing id gives false at once.
    /// </summary>
    [Fact]
    public void Navigatetobutton_waits_for_its_only_button_even_while_it_is_not_pressable()
    {
        using var rig = new ActionRig();
        var go = rig.Button("Go", "go");
        go.Interactable = false;
        var run = rig.RunOne("navigatetobutton:go");
        Assert.Null(run());
        Assert.True(rig.Input.IsActive);
    }

    [Fact]
    public void Navigatetouiitem_shows_the_hand_at_once_or_later_and_a_click_cancels_a_hand_not_shown_yet()
    {
        using var rig = new ActionRig();
        var target = rig.Canvas.CreateChild("Spot");
        target.AddComponent<RectTransform>();
        rig.Register("spot", target);
        var skip = rig.Button("Skip", "skip");
        Assert.True(rig.RunOne("navigatetouiitem:spot")());
        Assert.Equal(["target Spot Infinity"], rig.Hand.Calls);

        rig.Hand.Calls.Clear();
        // The arguments are the target, a delay and the button that cancels. The action reports
        // done at once and the hand is due later. The next block shows that 40 frames are enough
        // for the 0.5 delay, so 60 empty frames here mean the hand was cancelled, not late.
        Assert.True(rig.RunOne("navigatetouiitem:spot,0.5,skip")());
        skip.Press();
        rig.Frames(60);
        Assert.Empty(rig.Hand.Calls);

        Assert.True(rig.RunOne("navigatetouiitem:spot,0.5,skip")());
        rig.Frames(40);
        Assert.Equal(["target Spot Infinity"], rig.Hand.Calls);
        // Once the hand is shown the skip button no longer matters: the click adds no "hide" call.
        skip.Press();
        Assert.Equal(["target Spot Infinity"], rig.Hand.Calls);
        Assert.False(rig.RunOne("navigatetouiitem:nothing")());
    }

    internal sealed class Label(SceneObject finger, Button? gacha) : IBuildingLabel
    {
        public Transform? FingerPosition => finger.Transform;
        public Button? BtnGachaNotification => gacha;
    }

    /// <summary>
    /// Writes camera moves into the list handed in by the test, which asserts on that same list.
    /// </summary>
    internal sealed class View(SceneObject sceneObject, IBuildingLabel label, List<string> calls) : IBuildingViewItem
    {
        public int Id => 3;
        public SceneObject SceneObject => sceneObject;
        public bool IsFocus { get; set; }
        public event System.Action? Focusing;
        public void Focus() => Focusing?.Invoke();
        public void FocusCameraOnTurfWithoutZoom(float time) => calls.Add("camera " + time);
        public Func<Transform?> GetUIItemFunc => () => label.FingerPosition;
        public IBuildingLabel? BuildingLabel => label;
    }

    /// <summary>
    /// Knows building 3 only and gives null for another id, which is what makes
    /// "navigatetobuilding:9,1" fail.
    /// </summary>
    internal sealed class Views(View view) : IBuildingViewsManager
    {
        public SceneObject SceneObject => view.SceneObject;
        public IBuildingViewItem? GetItemById(int id) => id == view.Id ? view : null;
    }

    /// <summary>Building 3 of the map, its label with a gacha mention button (popped down) and its views bound.</summary>
    internal static View Building(ActionRig rig, List<string> calls)
    {
        var gacha = rig.Button("Gacha");
        // Scale zero is the popped-down state; the notify test expects the action to bring it up
        // to one.
        gacha.Transform.LocalScale = Vector3.Zero;
        gacha.SceneObject.CreateChild("Mark").Transform.LocalPosition = new Vector3(5, 7, 0);
        var view = new View(rig.World.CreateObject("Building 3"), new Label(rig.Canvas.CreateChild("Finger"), gacha), calls);
        // The views must be set before a building action runs, since the scene part in the
        // container is where they are offered.
        rig.Container.Resolve<ScenePart<IBuildingViewsManager>>().Set(new Views(view));
        return view;
    }

    [Fact]
    public void The_building_navigations_move_the_camera_and_show_the_hand_on_the_label_or_its_club_mention()
    {
        using var rig = new ActionRig();
        var calls = new List<string>();
        var view = Building(rig, calls);

        // Without a third argument the camera time is 0.7. The second argument is the one passed
        // on to the hand, and 0 means no hand: only the 4 of the next action turns up in the hand
        // calls.
        Assert.True(rig.RunOne("navigatetobuilding:3,0")());
        Assert.True(rig.RunOne("navigatetobuilding:3,4,1.5")());
        Assert.Equal(["camera 0.7", "camera 1.5"], calls);
        // Nothing is shown after 60 frames and one call is there after 100, so the hand waits for
        // the 1.5 camera move instead of appearing with it.
        rig.Frames(60);
        Assert.Empty(rig.Hand.Calls);
        rig.Frames(40);
        Assert.Equal(["follow Finger 4"], rig.Hand.Calls);

        // The notify action accepts "club" and refuses "shop", even though the building exists.
        Assert.False(rig.RunOne("navigatetobuildingnotify:3,shop,5")());
        Assert.True(rig.RunOne("navigatetobuildingnotify:3,club,5")());
        rig.Frames(20);
        Assert.Equal(Vector3.One, view.BuildingLabel!.BtnGachaNotification!.Transform.LocalScale);
        Assert.StartsWith("pos ", rig.Hand.Calls[^1]);
        Assert.False(rig.RunOne("navigatetobuilding:9,1")());
        Assert.False(rig.RunOne("navigatetobuilding:3")());
    }

    /// <summary>
    /// The third argument may be a camera time or already the hint. With the hint in third place
    /// the time stays at 0.7; with 1.5 there the hint moves to fourth place.
    /// </summary>
    [Theory]
    [InlineData("navigatetobuilding:3,4,UI_MapHud_Tutorial_UpgradeBar", "camera 0.7")]
    [InlineData("navigatetobuilding:3,4,1.5,UI_MapHud_Tutorial_UpgradeBar", "camera 1.5")]
    public void A_building_navigation_with_a_hint_shows_the_hint_by_the_hand(string script, string camera)
    {
        using var rig = new ActionRig();
        var calls = new List<string>();
        Building(rig, calls);

        Assert.True(rig.RunOne(script)());
        rig.Frames(120);

        Assert.Equal([camera], calls);
        Assert.Equal(["follow Finger 4 hint UI_MapHud_Tutorial_UpgradeBar"], rig.Hand.Calls);
    }

    [Fact]
    public void Offnavigatehand_hides_the_hand_also_when_none_is_shown()
    {
        using var rig = new ActionRig();
        Assert.True(rig.RunOne("offnavigatehand")());
        Assert.Equal(["hide"], rig.Hand.Calls);
    }
}
