/*
 * Keeps a user's time shift in the operation context. The first shift put for a user stays, and a
 * missing one reads as null, not as zero.
 */
using OPlatform.Commons.Entity;

namespace OPlatform.Commons.Context;

public static class TimeExtensions
{
    public static void SetUserTimeShift(this OperationContext context, UniversalId userId, TimeSpan userTimeShift)
        => context.PutItem(new UserTimeShiftKey(userId), userTimeShift);

    public static TimeSpan? GetUserTimeShift(this OperationContext context, UniversalId userId)
        => context.GetItemVal<UserTimeShiftKey, TimeSpan>(new UserTimeShiftKey(userId));
}
