/*
 * Wraps premium spins, free spins and bonus claims as RPC requests of the gacha feature and hands
 * them to the game server. All three go through Send, which gives each request a fresh id.
 */
using ApiGateway.Api.Feature;
using Gacha.View;
using Gacha.View.Rpc;
using Orv.SimpleDebugger.Runtime;
using Orv.TimeSystem.Abstractions;
using Orv.WebService.Abstractions;

namespace Orv.GachaSystem.Runtime;

/// <summary>Builds and sends the gacha's fire-and-forget requests.</summary>
public sealed class GachaServerRequests(IGameServer? gameServer, ITimeSystem? timeSystem)
{
    private DateTime Now => timeSystem?.CurrentDateTime ?? default;

    public void SendGachaPremiumSpinRequest(long gachaId, int value, IReadOnlyList<GachaRewardView> rewardViews) =>
        Send(GachaRpc.Spin, new GachaSpinArgs(gachaId, value, rewardViews), Now);

    public void SendGachaFreeSpinRequest(long gachaId, int value, GachaRewardView rewardView)
    {
        _ = value;
        // Read once, so the arguments and the request itself carry the same time.
        var now = Now;
        var id = Send(GachaRpc.FreeSpin, new GachaFreeSpinArgs(gachaId, now, rewardView), now);
        Debugger.Message($"Send gacha free spin request {id}");
    }

    public void SendBonusClaimRequest(long gachaId, IReadOnlyList<long> bonusIds, DateTime timeStamp) =>
        Send(GachaRpc.CollectBonus, new GachaCollectBonusArgs(gachaId, bonusIds), timeStamp);

    /// <summary>
    /// Without a game server nothing is sent, yet an id is still returned.
    /// </summary>
    private Guid Send(string method, object args, DateTime timeStamp)
    {
        var id = Guid.NewGuid();
        gameServer?.SendRequest(new RpcRequest(id, GachaRpc.FeatureName, method, args), timeStamp);
        return id;
    }
}
