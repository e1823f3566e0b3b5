using Orv.Engine.Ui;
using Orv.Localization.Runtime;

namespace Orv.Ui.Runtime.Windows;

/// <summary>A simple message: title, text and one button whose action decides what happens (the window does not close itself).</summary>
[WindowName(WindowKeys.MessageWindow)]
public class MessageWindow : WindowBase, IMessageWindow
{
    private Action? _onButton;
    private bool _wired;

    public LocalizationLabel? Title { get; set; }
    public LocalizationLabel? Message { get; set; }
    public LocalizationLabel? ButtonText { get; set; }
    public Button? Button { get; set; }

    public override string GetWindowName() => "MessageWindow";

    protected override void Awake()
    {
        base.Awake();
        if (Button != null && !_wired)
        {
            Button.OnClick.AddListener(() => _onButton?.Invoke());
            _wired = true;
        }
    }

    /// <summary>Three localization keys (set without formatting) and the action of the window's button.</summary>
    public void Init(string title, string message, string button, Action? onButton)
    {
        Title?.SetKeyNoFormat(title);
        Message?.SetKeyNoFormat(message);
        ButtonText?.SetKeyNoFormat(button);
        _onButton = onButton;
    }
}
