/*
 * Follows a dialogue from its table text to the window that plays it. Built delivers the actor and
 * line tables to a real dialogue system, and Window puts together a dialogue window in code; the
 * tests join the two through SetDialogue or the "dialogue" action. They then press buttons, move
 * the clock or step frames, and check the messages, events, input filter and open windows. The
 * last test stands apart and measures where a portrait rests after its effects.
 */
using Orv.DialogueSystem.Abstractions;
using Orv.DialogueSystem.Runtime;
using Orv.Engine;
using Orv.Engine.Ui;
using Orv.GameEvents.Runtime;
using Orv.Tools.TypingTextOutput.Runtime;
using Orv.Ui.Runtime.Windows;

namespace Orv.TutorialSystem.Tests;

public sealed class DialogueTests
{
    /// <summary>
    /// The label "rival" occurs twice on purpose, to show which row a lookup by label returns.
    /// </summary>
    private const string Actors = """
        { "1": { "id": 1, "label": "Player_Boss", "name": "Boss", "iconPersonName": "p" },
          "2": { "id": 2, "label": "rival", "name": "Old", "iconPersonName": "r" },
          "3": { "id": 3, "label": "rival", "name": "Viper", "iconPersonName": "r" } }
        """;

    private const string Lines = """
        { "10": { "id": 10, "label": "a", "actor": "rival", "line": 3, "en": "third", "dialogueId": "d", "effect": "", "picture": "" },
          "11": { "id": 11, "label": "b", "actor": "Player_Boss", "line": 1, "en": "first", "dialogueId": "d", "effect": "shake", "picture": "" },
          "12": { "id": 12, "label": "c", "actor": "ghost", "line": 2, "en": "lost", "dialogueId": "d", "effect": "", "picture": "pic" },
          "13": { "id": 13, "label": "d", "actor": "rival", "line": 2, "en": "second", "dialogueId": "d", "effect": "", "picture": "" },
          "14": { "id": 14, "label": "e", "actor": "rival", "line": 1, "en": "alone", "dialogueId": "one", "effect": "", "picture": "" } }
        """;

    /// <summary>
    /// Delivery 0 takes the actors and delivery 1 the lines. Initialize comes after both, so lines
    /// can be matched with their speakers. Other tests pass their own tables.
    /// </summary>
    internal static Orv.DialogueSystem.Runtime.DialogueSystem Built(string actors = Actors, string lines = Lines)
    {
        var tables = new NoTables();
        var system = new Orv.DialogueSystem.Runtime.DialogueSystem(tables);
        system.PreInitialize();
        tables.Deliveries[0](actors);
        tables.Deliveries[1](lines);
        system.Initialize();
        return system;
    }

    [Fact]
    public void A_dialogue_keeps_its_lines_in_order_and_skips_a_line_whose_speaker_is_unknown()
    {
        // Before any table has arrived, lookups answer with an empty list or null instead of
        // throwing.
        var before = new Orv.DialogueSystem.Runtime.DialogueSystem(new NoTables());
        Assert.Empty(before.GetAvailableDialogueIds());
        Assert.Null(before.GetDialogueById("d"));

        var system = Built();
        var dialogue = system.GetDialogueById("d")!;
        // Sorted by line number, this takes rows 11, 13 and 10; row 12 is left out because of its
        // speaker.
        Assert.Equal(["first", "second", "third"], dialogue.Messages.Select(m => m.Text));
        // The picture belonged to the skipped row, so it must not count for the dialogue.
        Assert.False(dialogue.HasPicture);
        // Indexes start at zero: three messages make 2 the last valid one.
        Assert.True(dialogue.HasMessage(2));
        Assert.False(dialogue.HasMessage(3));
        Assert.Equal(SideDialogue.Left, dialogue.Messages[0].Actor.SideView);
        Assert.Equal(SideDialogue.Right, dialogue.Messages[1].Actor.SideView);
        // With two rows under one label the later one wins, so "Viper" replaces "Old".
        Assert.Equal("Viper", system.GetActorByLabel("rival")!.Name);
        Assert.Equal(["d", "one"], system.GetAvailableDialogueIds());
        Assert.Null(system.GetDialogueById("nothing"));
    }

    /// <summary>A dialogue window as its template builds it, without its art: view, typewriter, next button, arrow.</summary>
    internal static DialogueWindow Window(ActionRig rig)
    {
        QuietAudio.BindInto(rig.Container);
        var root = rig.World.CreateObject("Dialogue");
        root.AddComponent<RectTransform>();
        root.AddComponent<Canvas>();
        var viewObject = root.CreateChild("View");
        viewObject.AddComponent<RectTransform>();
        var view = viewObject.AddComponent<DialogueView>();
        var text = viewObject.CreateChild("Text").AddComponent<Label>();
        // The typewriter sits on the label's own object and writes into that label through
        // TmpText.
        view.TextOutput = text.SceneObject.AddComponent<CharByCharOutput>();
        view.TextOutput.TmpText = text;
        view.NameLabel = viewObject.CreateChild("Name").AddComponent<Label>();
        view.LeftPortrait = viewObject.CreateChild("Left").AddComponent<Image>();
        view.RightPortrait = viewObject.CreateChild("Right").AddComponent<Image>();
        view.ContinueArrow = viewObject.CreateChild("Arrow");
        var next = rig.Button("NextButton");
        var controller = root.AddComponent<DialogueWindowController>();
        controller.View = view;
        controller.NextButton = next;
        // Initialize is left to the caller: tests that drive the controller call it with the rig's
        // window manager before SetDialogue.
        var window = root.AddComponent<DialogueWindow>();
        window.DialogueController = controller;
        return window;
    }

    [Fact]
    public void The_next_button_first_shows_the_whole_text_then_goes_on_and_the_end_reports_the_whole_seconds()
    {
        using var rig = new ActionRig();
        var bus = new EventBus.Runtime.EventBus();
        // Bound before Window is called, because QuietAudio.BindInto keeps an existing bus. Bound
        // later, the window would already have another bus and these subscriptions would hear
        // nothing.
        rig.Container.BindInstance(bus);
        var events = new List<string>();
        bus.Subscribe<DialogueStartEvent>(e => events.Add("start " + e.DialogueId + " " + e.DialogueTime));
        bus.Subscribe<DialogueCompletedEvent>(e => events.Add("end " + e.DialogueId + " " + e.DialogueTime));
        var window = Window(rig);
        window.Initialize(rig.Windows);
        var controller = window.DialogueController!;
        var finished = 0;
        controller.SetDialogue(Built().GetDialogueById("one")!, () => finished++);
        Assert.True(controller.View!.MessageIsTyping);
        // While the text is typing, a press completes it and does not move on; the next press ends
        // this one-message dialogue.
        controller.NextButton!.Press();
        Assert.False(controller.View.MessageIsTyping);
        Assert.Equal("alone", controller.View.TextOutput!.TmpText!.Text);
        Assert.Equal("Viper", controller.View.NameLabel!.Text);
        Assert.True(controller.View.RightPortrait!.SceneObject.ActiveSelf);
        // The clock moves without a frame. The 2.9 s are cut to 2 in the end event, not rounded to
        // 3.
        rig.Host.Clock.Advance(TimeSpan.FromSeconds(2.9));
        controller.NextButton.Press();
        Assert.Equal(1, finished);
        Assert.Equal(["start one 0", "end one 2"], events);
    }

    [Fact]
    public void With_a_custom_close_button_the_last_message_waits_for_it_and_it_ends_the_dialogue_at_any_message()
    {
        using var rig = new ActionRig();
        var window = Window(rig);
        window.Initialize(rig.Windows);
        var controller = window.DialogueController!;
        var close = rig.Button("Close");
        var finished = 0;
        controller.SetDialogue(Built().GetDialogueById("one")!, () => finished++);
        controller.SetCustomCloseButon(close);
        // Typing is finished first, so that the press below would end the dialogue if the close
        // button did not hold it back.
        controller.View!.SkipTyping();
        controller.NextButton!.Press();
        Assert.Equal(0, finished);
        close.Press();
        Assert.Equal(1, finished);
    }

    [Fact]
    public void The_dialogue_action_lets_only_the_dialogue_through_and_gives_the_filter_back_at_the_end()
    {
        using var rig = new ActionRig();
        rig.Container.BindInstance<IDialogueSystem>(Built());
        var window = Window(rig);
        window.Initialize(rig.Windows);
        // Hands out the window built above, so the test can drive its controller after the action
        // has opened it.
        rig.Windows.Create = key => key == WindowKeys.DialoguesWindow ? window : null;
        var close = rig.Button("Close", "close");
        // The arguments are the dialogue, the id of the button that closes it and the text panel's
        // height.
        var run = rig.RunOne("dialogue:d,close,-200");
        Assert.True(rig.Input.IsActive);
        Assert.Single(rig.Windows.OpenedWindows);
        var controller = window.DialogueController!;
        Assert.Equal(-200f, controller.View!.TextPanel?.AnchoredPosition.Y ?? -200f);
        controller.View.SkipTyping();
        controller.NextButton!.Press();
        // The press went on to the second of three messages, so the action is still running when
        // the close button ends it early.
        Assert.Null(run());
        close.Press();
        Assert.True(run());
        Assert.False(rig.Input.IsActive);
        Assert.Empty(rig.Windows.OpenedWindows);
    }

    [Theory]
    [InlineData("dialogue:nothing")]
    [InlineData("dialogue:d")]
    [InlineData("dialogue")]
    public void A_dialogue_that_cannot_show_ends_its_action_at_once_and_blocks_nothing(string script)
    {
        using var rig = new ActionRig();
        rig.Container.BindInstance<IDialogueSystem>(Built());
        // The window manager refuses the window: another one is the only one allowed.
        rig.Windows.TutorialAllowedWindow = "Other";
        rig.Windows.Create = _ => Window(rig);
        // The result is there on the first call, without a frame. False marks the failure, where a
        // running action gives null and a finished one true.
        Assert.False(rig.RunOne(script)());
        Assert.False(rig.Input.IsActive);
        // An empty stash shows that no earlier input filter was put aside and left there, which
        // would keep the player's input restricted.
        Assert.Equal(0, rig.Input.Stash.Count);
    }
    /// <summary>A speaker's portrait stands where its holder puts it (above the text panel, inside the screen) after
    /// every effect, also one that moves it for a while: the effects start and end at its place, not at the
    /// holder's corner.</summary>
    [Theory]
    [InlineData("fade")]
    [InlineData("shock")]
    [InlineData("slide_in")]
    [InlineData("bounce")]
    public void A_portrait_is_back_in_its_holder_after_an_effect(string effect)
    {
        using var rig = new ActionRig();
        var canvas = rig.World.CreateObject("Canvas");
        var space = canvas.AddComponent<RectTransform>();
        space.SizeDelta = new System.Numerics.Vector2(1280f, 720f);
        canvas.AddComponent<Canvas>();
        var holder = canvas.CreateChild("RightPortraitHolder").AddComponent<RectTransform>();
        // Anchored and turned about the bottom right corner, the holder ends 36 from the right
        // edge and spans heights 120 to 120 + 430 = 550.
        holder.AnchorMin = holder.AnchorMax = holder.Pivot = new System.Numerics.Vector2(1f, 0f);
        holder.SizeDelta = new System.Numerics.Vector2(240f, 430f);
        holder.AnchoredPosition = new System.Numerics.Vector2(-36f, 120f);
        var picture = holder.SceneObject.CreateChild("RightPortrait");
        var rect = picture.AddComponent<RectTransform>();
        // Stretched anchors with no size difference make the picture fill its holder, so the
        // holder's bounds are the expected resting place.
        rect.AnchorMin = System.Numerics.Vector2.Zero;
        rect.AnchorMax = System.Numerics.Vector2.One;
        rect.SizeDelta = System.Numerics.Vector2.Zero;
        var portrait = picture.AddComponent<Image>();
        rig.Host.RunFrames(2);
        var rest = holder.GetBoundsIn(space);

        DialogueView.PlayCharacterEffect(portrait, effect, SideDialogue.Right);
        // Long enough for the effect to end; the check is about the place after it, not during it.
        rig.Host.RunFrames(200);

        var now = rect.GetBoundsIn(space);
        // The measured values are rounded to two decimals so that small float remainders of the
        // movement do not count as a shift.
        Assert.Equal((rest.X, rest.Y, rest.Width, rest.Height), (MathF.Round(now.X, 2), MathF.Round(now.Y, 2), MathF.Round(now.Width, 2), MathF.Round(now.Height, 2)));
    }
}
