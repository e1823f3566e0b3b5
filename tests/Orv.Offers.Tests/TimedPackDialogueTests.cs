/*
 * Checks how TimedPackDialoguePresenter turns a dialogue id into an open window. The presenter
 * looks the id up in the dialogue system, picks a window by whether the dialogue has a picture,
 * and hands it the dialogue with a callback for its end. The doubles record the ids asked for and
 * keep that callback, so the test itself decides when the dialogue finishes. The window manager
 * double lists what was shown and hidden.
 */
using Orv.DialogueSystem.Abstractions;
using Orv.Engine;
using Orv.Engine.Rendering;
using Orv.Engine.Ui;
using Orv.Offers.Runtime;
using Orv.Tests.Shared;
using Orv.Ui.Runtime.Windows;
using Xunit;

namespace Orv.Offers.Tests;

public sealed class TimedPackDialogueTests
{
    /// <summary>
    /// Gives the presenter its route to the windows: the host must have the manager attached before
    /// a dialogue is shown.
    /// </summary>
    private static Orv.Ui.Runtime.Windows.UiHost Context(WindowManagerDouble windows)
    {
        var ui = new Orv.Ui.Runtime.Windows.UiHost();
        ui.Attach(windows, null);
        return ui;
    }
    private sealed record Actor(int Id, string Label) : IActorData
    {
        public string Name => Label;
        public string IconPersonName => string.Empty;
        public Rgba MessageBackgroundTint => new(255, 255, 255);
        public Rgba MessageTextColor => new(0, 0, 0);
        public SideDialogue SideView => SideDialogue.Right;
    }

    private sealed class Message(string text, string picture) : IDialogueMessage
    {
        public string Text => text;
        public IActorData Actor { get; } = new Actor(1, "boss");
        public string Effect => string.Empty;
        public string Picture { get; set; } = picture;
    }

    /// <summary>
    /// The picture flag drives both HasPicture, which selects the window, and the message's
    /// picture, so the two always agree.
    /// </summary>
    private sealed class Dialogue(string id, bool picture) : IDialogue
    {
        public string Id => id;
        public string Name => id;
        public bool WithDarkBg => true;
        public bool HasPicture => picture;
        public IReadOnlyList<IDialogueMessage> Messages { get; } = [new Message("time is up", picture ? "pic" : "")];
        public bool HasMessage(int index) => index < Messages.Count;
    }

    private sealed class Dialogues : IDialogueSystem
    {
        public Dictionary<string, IDialogue> Known { get; } = new();
        /// <summary>
        /// Records each lookup, including failed ones, so a test can tell an unknown id from a
        /// presenter that didn't ask.
        /// </summary>
        public List<string> Asked { get; } = new();
#pragma warning disable CS0067
        public event Action? OnInitialized;
#pragma warning restore CS0067
        public bool IsInitialized => true;

        public IDialogue? GetDialogueById(string id)
        {
            Asked.Add(id);
            // An unknown id gives null, the case in which the presenter must open nothing.
            return Known.GetValueOrDefault(id);
        }

        public IActorData? GetActorByLabel(string label) => null;
        public IActorData? GetActorById(int id) => null;
        public string[] GetAvailableDialogueIds() => Known.Keys.Order(StringComparer.Ordinal).ToArray();
    }

    /// <summary>
    /// Window and controller in one object, so what the presenter sets through Controller can be
    /// read straight from the window the test holds.
    /// </summary>
    private sealed class DialogueWindow : WindowBase, IDialogueWindow, IDialogueWindowController
    {
        public IDialogueWindowController Controller => this;
        public IDialogue? Dialogue { get; private set; }
        public Action? Finished { get; private set; }
        public override string GetWindowName() => "DialoguesWindow";
#pragma warning disable CS0067
        public event Action<IDialogueMessage>? OnNewMessage;
#pragma warning restore CS0067
        public Button? NextButton => null;
        public void SetCustomCloseButon(Button button) { }
        public void SetYPosition(float y) { }

        public void SetDialogue(IDialogue dialogue, Action? dialogueFinished)
        {
            Dialogue = dialogue;
            // Only stored, not called: the dialogue counts as running until the test invokes it.
            Finished = dialogueFinished;
        }
    }

    [Theory]
    [InlineData(false, "DialoguesWindow")]
    [InlineData(true, "DialogueWithPictureWindow")]
    public void The_dialogue_opens_in_its_window_and_its_end_closes_both_dialogue_windows(bool picture, string key)
    {
        var dialogues = new Dialogues { Known = { ["tp_end"] = new Dialogue("tp_end", picture) } };
        var window = new DialogueWindow();
        // The same window is returned for whatever key is asked, so the choice of window is
        // visible only in Shown.
        var windows = new WindowManagerDouble { Create = _ => window };
        var presenter = new TimedPackDialoguePresenter(dialogues, Context(windows));

        presenter.ShowDialogue("tp_end");

        Assert.Equal([key], windows.Shown);
        Assert.Same(dialogues.Known["tp_end"], window.Dialogue);
        Assert.Empty(windows.Hidden);
        // Nothing may be hidden before this point. Ending the dialogue hides both dialogue
        // windows, whichever one was opened, so the expected list is the same in both cases and
        // its order matters.
        window.Finished!();
        Assert.Equal(["DialogueWithPictureWindow", "DialoguesWindow"], windows.Hidden);
    }

    [Fact]
    public void An_unknown_dialogue_opens_nothing()
    {
        var dialogues = new Dialogues();
        var windows = new WindowManagerDouble();
        var presenter = new TimedPackDialoguePresenter(dialogues, Context(windows));

        presenter.ShowDialogue("missing");

        // The lookup did take place, so the empty Shown list comes from the missing dialogue.
        Assert.Equal(["missing"], dialogues.Asked);
        Assert.Empty(windows.Shown);
    }
}
