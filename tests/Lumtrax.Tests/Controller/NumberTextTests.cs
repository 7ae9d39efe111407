/*
 * Pins down how numbers become display text: by a pattern of zeros, in a general form of up to
 * seven significant digits, in a shortest form and as integers. The text depends on the current
 * culture, so the tests that compare it run inside InCulture, which swaps the culture for one call
 * and puts it back.
 */
using System.Globalization;
using Lumtrax.Controller;

namespace Lumtrax.Tests.Controller;

public class NumberTextTests
{
    /// <summary>
    /// Rounding starts from the decimal digits, not the binary value: 0.125 gives 0.13, where
    /// rounding half to even would give 0.12. Zeros before the point set a least width and cut
    /// nothing off, so 7 becomes 07 while 123.4 keeps its three digits.
    /// </summary>
    [Theory]
    [InlineData(500.5f, "0", "501")]        // half away from zero, not to even
    [InlineData(501.5f, "0", "502")]
    [InlineData(-2.5f, "0", "-3")]
    [InlineData(0.5f, "0.00", "0.50")]
    [InlineData(40f, "0.0", "40.0")]
    [InlineData(0.03f, "0.00", "0.03")]
    [InlineData(0.125f, "0.00", "0.13")]
    [InlineData(1.005f, "0.00", "1.01")]    // 1.00499999… as a float, 1.005 in seven digits
    [InlineData(0.45f, "0.0", "0.5")]       // 0.449999… as a float
    [InlineData(-0.04f, "0.0", "0.0")]      // no minus sign on a zero
    [InlineData(7f, "00", "07")]
    [InlineData(59.5f, "00", "60")]
    [InlineData(123.4f, "00", "123")]
    [InlineData(0.03f, "0", "0")]
    public void A_pattern_rounds_the_seven_digit_form_half_away_from_zero(float value, string pattern, string text) =>
        InCulture(CultureInfo.InvariantCulture, () => Assert.Equal(text, NumberText.Format(value, pattern)));

    [Theory]
    [InlineData(100f, "100")]
    [InlineData(0.5f, "0.5")]
    [InlineData(-0.25f, "-0.25")]
    [InlineData(55.6f, "55.6")]
    [InlineData(1f / 3f, "0.3333333")]
    [InlineData(-0f, "0")]
    public void A_plain_float_has_at_most_seven_significant_digits_and_no_trailing_zeros(float value, string text) =>
        InCulture(CultureInfo.InvariantCulture, () => Assert.Equal(text, NumberText.General(value)));

    [Theory]
    [InlineData(140f, "140")]
    [InlineData(10f, "10")]
    [InlineData(145.5f, "145.5")]
    public void The_shortest_text_of_a_whole_tempo_has_no_decimal_point(float value, string text) =>
        InCulture(CultureInfo.InvariantCulture, () => Assert.Equal(text, NumberText.Shortest(value)));

    [Fact]
    public void The_decimal_separator_follows_the_current_culture_and_nothing_else_does() =>
        InCulture(new CultureInfo("de-DE"), () =>
        {
            Assert.Equal("0,50", NumberText.Format(0.5f, "0.00"));
            Assert.Equal("55,6", NumberText.General(55.6f));
            Assert.Equal("12345", NumberText.Format(12345f, "0"));   // no grouping
            Assert.Equal("-7", NumberText.Integer(-7));
        });

    /// <summary>
    /// A decimal ends near 7.9e28 and has no NaN or infinity, so these values cannot be rounded by
    /// way of one. Only a non-empty text without an exception is asked for.
    /// </summary>
    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(3e38f)]
    public void Values_beyond_a_decimal_still_give_a_text(float value) =>
        InCulture(CultureInfo.InvariantCulture, () => Assert.False(string.IsNullOrEmpty(NumberText.Format(value, "0.0"))));

    [Theory]
    [InlineData("#.##")]
    [InlineData("0.")]
    [InlineData("")]
    public void A_pattern_other_than_zeros_is_refused(string pattern) =>
        Assert.Throws<ArgumentException>(() => NumberText.Format(1f, pattern));

    private static void InCulture(CultureInfo culture, Action test)
    {
        var before = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = culture;
        // A failed assertion throws, so the culture is restored in a finally block; otherwise it
        // could leak into later tests on the same thread.
        try { test(); }
        finally { CultureInfo.CurrentCulture = before; }
    }
}
