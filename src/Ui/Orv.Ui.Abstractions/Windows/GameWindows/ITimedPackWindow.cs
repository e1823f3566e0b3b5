/*
 * Gives a timed pack window its optional local data and its required client model.
 */
using Orv.Offers.Abstractions;

namespace Orv.Ui.GameWindows;

public interface ITimedPackWindow
{
    void Init(object? localData, ITimedPackClientModel model);
}
