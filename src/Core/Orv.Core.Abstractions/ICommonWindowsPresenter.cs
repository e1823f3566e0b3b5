namespace Orv.Core.Abstractions;

/// <summary>Opens shared windows for modules that cannot reach the user interface.</summary>
public interface ICommonWindowsPresenter
{
    void ShowBuildQueueWindow();
}
