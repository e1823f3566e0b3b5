using Orv.Engine.Ui;
using Orv.Localization.Runtime;

namespace Orv.Offers.Runtime;

/// <summary>The badge an offer wears for how much more it gives than the same goods bought one by one.</summary>
public static class OfferBadge
{
    /// <summary>"+{0}% value": the number alone would not say what grows.</summary>
    public const string BenefitKey = "UI_Offer_Benefit";

    public static void Show(Label? badge, int benefit)
    {
        if (badge != null) LocalizationLabel.Of(badge).SetKeyAndFormatValue(BenefitKey, benefit);
    }
}
