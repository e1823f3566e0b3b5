/*
 * Throws when a condition does not hold: Check reports a bad argument with ArgumentException,
 * while the Require methods report a bad state with InvalidOperationException.
 */
namespace OPlatform.Commons.Preconditions;

/// <summary>Argument and state checks that throw with the caller's message.</summary>
public static class Preconditions
{
    public static void Check(bool predicate, string errorMessage)
    {
        if (!predicate) throw new ArgumentException(errorMessage);
    }

    public static void Require(bool predicate, string errorMessage)
    {
        if (!predicate) throw new InvalidOperationException(errorMessage);
    }

    /// <summary>
    /// Hands the object back so that the check can sit inside an assignment or call.
    /// </summary>
    public static T RequireNotNull<T>(T? obj, string errorMessage)
    {
        if (obj is null) throw new InvalidOperationException(errorMessage);
        return obj;
    }

    public static void RequireNull<T>(T? obj, string errorMessage)
    {
        if (obj is not null) throw new InvalidOperationException(errorMessage);
    }
}
