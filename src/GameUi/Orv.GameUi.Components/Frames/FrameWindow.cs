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

    public void SetSelected(bool selected)
    {
        IsSelected = selected;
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
