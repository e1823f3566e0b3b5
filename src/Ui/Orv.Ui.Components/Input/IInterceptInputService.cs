using Orv.Engine.Ui;

namespace Orv.Ui.Runtime.Tools;

/// <summary>
/// Lets the player press only the buttons the current tutorial step expects: while active, a press on a button
/// that is not allowed switches that button off until release, so its click never fires.
/// </summary>
public interface IInterceptInputService : IService
{
    /// <summary>Raised when <see cref="IsActive"/> flips.</summary>
    event Action? OnChanged;

    bool IsActive { get; }

    void BlockAllButtons();
    void UnblockAllButtons();
    void AllowButtons(IEnumerable<Button?> buttons);
    void AllowTutorialComponents(IEnumerable<string> ids);
    void UnblockSingleButton(Button? button);
    void AllowAlwaysClickable(IEnumerable<Button?> buttons);
    void RemoveAlwaysAllowButton(IEnumerable<Button?> buttons);
    void StashStateAndBlock();
    void ApplyStash();
    void CleanUp();
}
