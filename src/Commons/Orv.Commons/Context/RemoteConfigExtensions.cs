/*
 * Keeps a user's index id in the operation context. Null removes the stored id; since PutItem only
 * adds, a different id takes effect only after such a removal.
 */
using OPlatform.Commons.Entity;

namespace OPlatform.Commons.Context;

public static class RemoteConfigExtensions
{
    public static void SetRcIndexId(this OperationContext context, UniversalId userId, string? rcIndexId)
    {
        if (rcIndexId != null) context.PutItem(new RcIndexIdKey(userId), rcIndexId);
        else context.RemoveItemRef<RcIndexIdKey, string>(new RcIndexIdKey(userId));
    }

    public static string? GetRcIndexId(this OperationContext context, UniversalId userId)
        => context.GetItemRef<RcIndexIdKey, string>(new RcIndexIdKey(userId));
}
