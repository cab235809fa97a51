/*
 * Checks the text of money amounts: seven significant digits are kept, so 9999999 prints in full
 * while the eight-digit 12345678 is rounded and switches to an exponent. A minus sign follows the
 * "Rs." prefix.
 */
using Haulroad.Game.Level;

namespace Haulroad.Tests.Game.Level;

public class MoneyTextTests
{
    [Theory]
    [InlineData(1000000f, "Rs.1000000")]
    [InlineData(0.5f, "Rs.0.5")]
    [InlineData(11298f, "Rs.11298")]
    [InlineData(0f, "Rs.0")]
    [InlineData(12345678f, "Rs.1.234568E+07")]
    [InlineData(9999999f, "Rs.9999999")]
    [InlineData(1010000f, "Rs.1010000")]
    [InlineData(-1500f, "Rs.-1500")]
    public void Money_prints_in_the_general_seven_digit_form(float value, string expected) =>
        Assert.Equal(expected, MoneyText.Rupees(value));
}
