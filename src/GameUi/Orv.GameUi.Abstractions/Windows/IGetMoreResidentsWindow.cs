namespace Orv.Core.Runtime.UI.Windows;

/// <summary>The window that explains how to get more residents (window key "GetMoreResidentsWindow").</summary>
public interface IGetMoreResidentsWindow
{
    /// <summary>The producer the player wants residents for; the opener calls it in the set-up action.</summary>
    void SetProducerId(int producerId);
}
