namespace Orv.Core.Runtime.UI.CharacterPanels;

/// <summary>The scene's characters' screen panels as scripts hide them: nested hide requests need as many show requests.</summary>
public interface ICharacterUiPanelProvider
{
    int HideCounter { get; }

    void RequestHide();

    void RequestShow();
}
