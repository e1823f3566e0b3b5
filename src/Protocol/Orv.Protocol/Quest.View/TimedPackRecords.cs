/*
 * Names the call that completes a timed pack and carries that single pack's id.
 */
namespace Quest.View.TimedPack.Rpc;

public class TimedPackRpc
{
    public const string CompletePack = "completeTimedPack";
}

public record CompleteTimedPacksArgs(long TimedPackId);
