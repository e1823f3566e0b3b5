using Orv.Engine;
using Orv.Engine.Rendering;
using Orv.Engine.Ui;
using Orv.SimpleDebugger.Runtime;
using Orv.Ui.Runtime.Windows;

namespace Orv.DialogueSystem.Abstractions;

/// <summary>A speaker of dialogue messages.</summary>
public interface IActorData
{
    int Id { get; }
    string Label { get; }
    /// <summary>Display name, shown as the table gives it.</summary>
    string Name { get; }
    /// <summary>Name of the portrait image among the packaged resources.</summary>
    string IconPersonName { get; }
    Rgba MessageBackgroundTint { get; }
    Rgba MessageTextColor { get; }
    SideDialogue SideView { get; }
}

/// <summary>One message of a dialogue, shown verbatim.</summary>
public interface IDialogueMessage
{
    string Text { get; }
    IActorData Actor { get; }
    /// <summary>Character effect played when the message shows; may be empty.</summary>
    string Effect { get; }
    /// <summary>Content key of a picture shown with the message; may be empty.</summary>
    string Picture { get; set; }
}

/// <summary>A ready-made dialogue: its messages in line order.</summary>
public interface IDialogue
{
    string Id { get; }
    string Name { get; }
    bool WithDarkBg { get; }
    bool HasPicture { get; }
    /// <summary>True when <paramref name="index"/> is below the number of messages.</summary>
    bool HasMessage(int index);
    /// <summary>The messages in line order (a line whose speaker is not configured made none).</summary>
    IReadOnlyList<IDialogueMessage> Messages { get; }
}

/// <summary>The dialogues built from the "dialogueActor" and "dialogue" tables.</summary>
public interface IDialogueSystem
{
    event Action? OnInitialized;
    bool IsInitialized { get; }
    /// <summary>The dialogue, or null (logged) when there is none under <paramref name="id"/>.</summary>
    IDialogue? GetDialogueById(string id);
    IActorData? GetActorByLabel(string label);
    IActorData? GetActorById(int id);
    /// <summary>All dialogue ids, sorted ascending.</summary>
    string[] GetAvailableDialogueIds();
}

/// <summary>The controller of a dialogue window, which walks through a dialogue's messages.</summary>
public interface IDialogueWindowController
{
    /// <summary>Raised after each message is shown.</summary>
    event Action<IDialogueMessage>? OnNewMessage;
    /// <summary>The button that goes on to the next message (callers let it through their input filter).</summary>
    Button? NextButton { get; }
    /// <summary>Starts showing <paramref name="dialogue"/>; <paramref name="dialogueFinished"/> runs after its last message.</summary>
    void SetDialogue(IDialogue dialogue, Action? dialogueFinished);
    /// <summary>A button that ends the dialogue at any message; the last message then waits for it.</summary>
    void SetCustomCloseButon(Button button);
    /// <summary>Moves the text panel to a vertical position.</summary>
    void SetYPosition(float y);
}

/// <summary>A window that shows dialogues through its controller.</summary>
public interface IDialogueWindow
{
    IDialogueWindowController Controller { get; }
}

/// <summary>
/// Opens and closes the two dialogue windows. A dialogue with a picture opens "DialogueWithPictureWindow", any
/// other "DialoguesWindow". The windows never close by themselves: callers pass a finished action that calls
/// <see cref="HideDialogue"/>.
/// </summary>
public static class DialogueHelper
{
    /// <summary>Opens the dialogue's window and hands it the dialogue; with no dialogue or no window manager nothing opens.</summary>
    public static Task ShowDialogue(IWindowManager? windows, IDialogue? dialogue, Action? dialogueFinished,
        Action<IDialogueWindowController>? onWindowCreated = null)
    {
        if (dialogue == null || windows == null) return Task.CompletedTask;
        var key = dialogue.HasPicture ? WindowKeys.DialogueWithPictureWindow : WindowKeys.DialoguesWindow;
        try
        {
            return windows.ShowAsync(key, window =>
            {
                if (window is not IDialogueWindow { Controller: { } controller }) return;
                controller.SetDialogue(dialogue, dialogueFinished);
                onWindowCreated?.Invoke(controller);
            });
        }
        catch (Exception e)
        {
            Debugger.LogError("Failed to show dialogue: " + e.Message);
            return Task.CompletedTask;
        }
    }

    /// <summary>Hides the picture dialogue window, then the plain one; a window that is not open stays as it is.</summary>
    public static void HideDialogue(IWindowManager? windows)
    {
        if (windows == null) return;
        windows.Hide(WindowKeys.DialogueWithPictureWindow);
        windows.Hide(WindowKeys.DialoguesWindow);
    }
}

/// <summary>Speech bubbles over the characters of a scene.</summary>
public interface IBubblesSystem
{
    /// <summary>Plays a dialogue as bubbles, one message after another over its speakers.</summary>
    void PlayDialogue(string dialogueId);
    /// <summary>Stops every running dialogue and hides every bubble.</summary>
    void KillAllDialogues();
}
