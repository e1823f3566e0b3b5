/*
 * Turns a worth key and its string parameters into a typed worth object.
 * DefaultWorthFactory.Create checks the parameter count and picks the class, whose constructor
 * then parses the amount. Failure therefore shows in two ways: null for an unknown key or too few
 * parameters, and an object whose constructor did not set IsValid for an unreadable amount.
 */
using System.Globalization;
using Orv.WorthSystem.Abstractions;

namespace Orv.WorthSystem.Runtime.Worth;

public sealed class ResourceWorth : BaseWorth
{
    public ResourceWorth(string id, string? amount)
    {
        Id = id;
        // Id is kept even when parsing fails; only Amount and IsValid depend on it.
        if (DefaultWorthFactory.TryNumber(amount, out var value))
        {
            Amount = value;
            IsValid = true;
        }
    }
}

public sealed class WeaponWorth : BaseWorth
{
    public WeaponWorth(string id)
    {
        Id = id;
        IsValid = true;
    }
}

public sealed class ReputationWorth : BaseWorth
{
    public ReputationWorth(string? amount)
    {
        Id = "exp";
        if (DefaultWorthFactory.TryNumber(amount, out var value))
        {
            Amount = value;
            IsValid = true;
        }
    }
}

public sealed class RatingWorth : BaseWorth
{
    public RatingWorth(string? amount)
    {
        Id = "rating";
        if (DefaultWorthFactory.TryNumber(amount, out var value))
        {
            Amount = value;
            IsValid = true;
        }
    }
}

public sealed class BusinessWorth : BaseWorth
{
    public BusinessWorth() => IsValid = true;
}

/// <summary>The game's worth kinds by key (without regard to case); amounts are invariant-culture numbers.</summary>
public sealed class DefaultWorthFactory : WorthFactory
{
    public override BaseWorth? Create(string key, string[] parameters)
    {
        // Invariant lowering keeps matching independent of the device language, such as Turkish
        // casing of I.
        switch (key.ToLowerInvariant())
        {
            case "resource":
                return parameters.Length >= 2 ? new ResourceWorth(parameters[0], parameters[1]) : Invalid();
            case "token":
                // The id is fixed here, so the amount is the first parameter, not the second as
                // for "resource".
                return parameters.Length >= 1 ? new ResourceWorth("resource_token", parameters[0]) : Invalid();
            case "money":
                return parameters.Length >= 1 ? new ResourceWorth("resource_money", parameters[0]) : Invalid();
            case "gold":
                return parameters.Length >= 1 ? new ResourceWorth("resource_gold", parameters[0]) : Invalid();
            case "weapon":
                return parameters.Length >= 1 ? new WeaponWorth(parameters[0]) : Invalid();
            case "exp":
                return parameters.Length >= 1 ? new ReputationWorth(parameters[0]) : Invalid();
            case "rating":
                return parameters.Length >= 1 ? new RatingWorth(parameters[0]) : Invalid();
            case "business":
                return new BusinessWorth();
            default:
                return null;
        }
    }

    private static BaseWorth? Invalid() => null;

    /// <summary>
    /// "1e3" gives 1000, while null, "1,5", "NaN" and values too large for a float are refused; use
    /// value only on true.
    /// </summary>
    internal static bool TryNumber(string? text, out float value) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value);
}
