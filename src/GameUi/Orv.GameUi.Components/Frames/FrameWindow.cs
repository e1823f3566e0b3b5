using Orv.Engine;
using Orv.Engine.Ui;
using Orv.Ui.Runtime;

namespace Orv.Core.Runtime.UI.BuildingWindow;

/// <summary>A tab button of a tabbed window: its caption switches style and its marker shows while selected.</summary>
public class FrameBtn : Component
{
    public const string SELECTED_STYLE = "Style 1 Oswald";
    public const string UNSELECTED_STYLE = "Style 2 Oswald";

    /// <summary>The text styler of the caption.</summary>
    public TextStyler? StylerOnBtn { get; set; }
    /// <summary>Shown only while the tab is selected.</summary>
    public SceneObject? ActiveBtn { get; set; }
    public Button? Btn { get; set; }

    public bool IsSelected { get; private set; }

    /// <summary>
    /// The caption's own colour in each state, the one its style gives it: a caption translated again (a tab shown
    /// for the first time) loses its style tag, and keeps the state's colour all the same.
    /// </summary>
    public static readonly Color SelectedTint = Color.FromBytes(0xF4, 0xF1, 0xEA);
    public static readonly Color UnselectedTint = Color.FromBytes(0xA9, 0xB0, 0xC2);

    public void SetSelected(bool selected)
    {
        IsSelected = selected;
        if (StylerOnBtn?.TextElement is { } caption) caption.Color = selected ? SelectedTint : UnselectedTint;
        StylerOnBtn?.SetStyle(selected ? SELECTED_STYLE : UNSELECTED_STYLE);
        ActiveBtn?.SetActive(selected);
    }
}

/// <summary>A page of a tabbed window. Pages are never deactivated, only faded out and made inert.</summary>
public class FrameWindow : Component
{
    public CanvasGroup? Frame { get; set; }

    public bool IsOpened { get; private set; }

    public void SetOpened(bool opened)
    {
        IsOpened = opened;
        if (Frame == null) return;
        Frame.Alpha = opened ? 1f : 0f;
        Frame.Interactable = opened;
        Frame.BlocksRaycasts = opened;
    }
}
