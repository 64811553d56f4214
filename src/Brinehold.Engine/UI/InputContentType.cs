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
}
