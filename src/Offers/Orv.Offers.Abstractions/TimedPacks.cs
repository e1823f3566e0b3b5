namespace Orv.Offers.Abstractions;

public interface ITimedPackClientModel
{
    /// <summary>True when the client model names a window template object.</summary>
    bool NeedIconForTimedPack { get; }
}

public interface ITimedPackService
{
    bool IsActive(int packId);
    ITimedPackClientModel? GetTimedPackClientModel(int packId);
    object? GetLocalData(int packId);
}
