using System.Globalization;

namespace Orv.Extensions.Runtime;

/// <summary>
/// The text of a hit number, kept for the last amount: a figure hit by the same weapon shows the same text again
/// without making a new string each hit. A change of the current culture makes the text anew.
/// </summary>
public struct HitText
{
    private float _amount;
    private string? _text;
    private CultureInfo? _culture;

    public string Of(float amount)
    {
        var culture = CultureInfo.CurrentCulture;
        if (_text is null || !_amount.Equals(amount) || !ReferenceEquals(_culture, culture))
        {
            _text = amount.FormatForHP();
            _amount = amount;
            _culture = culture;
        }
        return _text;
    }
}
