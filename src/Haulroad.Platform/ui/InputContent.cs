namespace Haulroad.Platform.UI;

public enum InputContent
{
    Standard,
    /// <summary>Digits and a leading minus sign.</summary>
    Integer,
    /// <summary>Digits, one decimal point and a leading minus sign.</summary>
    Decimal,
}
