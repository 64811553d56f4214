namespace Brinehold.Engine.UI;

/// <summary>What an <see cref="InputField"/> accepts.</summary>
public enum InputContentType
{
    Standard = 0,
    /// <summary>Digits (ASCII or Persian), with a leading minus.</summary>
    IntegerNumber = 1,
    /// <summary>Digits, one decimal point, a leading minus.</summary>
    DecimalNumber = 2,
    /// <summary>Letters and digits of any script.</summary>
    Alphanumeric = 3,
    /// <summary>
    /// Digits only, typed or pasted as ASCII, Persian (U+06F0–U+06F9) or Arabic-Indic (U+0660–U+0669);
    /// the field keeps them as ASCII and shows them in Persian.
    /// </summary>
    Digits = 4,
}
