/*
 * Checks how money amounts become text: MoneyFormat.Number writes at most seven significant
 * digits, and MoneyFormat.Format puts a dollar sign before the same text.
 */
using Ward.Game.Presentation;

namespace Ward.Game.Tests.Presentation;

public sealed class MoneyFormatTests
{
    /// <summary>
    /// The rows sit on both sides of each switch to exponent form: 9999999 is written out but
    /// 10000000 is not, and 0.00001 is written out but 0.000001 is not. 1234567.5 has eight digits
    /// and rounds to 1234568.
    /// </summary>
    [Theory]
    [InlineData(0f, "0")]
    [InlineData(12.5f, "12.5")]
    [InlineData(37.5f, "37.5")]
    [InlineData(150f, "150")]
    [InlineData(-20f, "-20")]
    [InlineData(9999999f, "9999999")]
    [InlineData(10000000f, "1E+07")]
    [InlineData(12345678f, "1.234568E+07")]
    [InlineData(1234567.5f, "1234568")]
    [InlineData(123.456789f, "123.4568")]
    [InlineData(0.0001f, "0.0001")]
    [InlineData(0.00001f, "0.00001")]
    [InlineData(-0.00001234567f, "-0.00001234567")]
    [InlineData(0.000099999f, "0.000099999")]
    [InlineData(0.000001f, "1E-06")]
    [InlineData(3.4028235e38f, "3.402823E+38")]
    public void Amounts_are_written_in_the_general_format_with_seven_significant_digits(float amount, string text)
    {
        Assert.Equal(text, MoneyFormat.Number(amount));
        // The dollar sign goes before the minus, so -20 reads "$-20".
        Assert.Equal("$" + text, MoneyFormat.Format(amount));
    }

    [Fact]
    public void Sums_that_miss_their_decimal_show_seven_digits_not_the_round_trip_form()
    {
        var sum = 1.1f * 3; // 3.3000002 in the shortest round-trip form
        Assert.Equal("3.3", MoneyFormat.Number(sum));
        var total = 0f;
        for (var i = 0; i < 10; i++) total += 0.1f; // 1.0000001
        Assert.Equal("$1", MoneyFormat.Format(total));
        Assert.Equal("0", MoneyFormat.Number(-0f)); // the runtime writes "-0"; a counter never does
    }
}
