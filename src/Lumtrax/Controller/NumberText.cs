using System.Globalization;

namespace Lumtrax.Controller;

/// <summary>The number texts every panel shows. Only the decimal separator follows the current
/// culture; digits, signs and grouping (none) stay fixed so a text never changes shape by locale.</summary>
public static class NumberText
{
    /// <summary>The value rounded half away from zero, from its 7-significant-digit decimal form, in a
    /// pattern of zeros such as "0", "00", "0.0" or "0.00": as many decimals as the pattern shows after
    /// the point, at least as many digits before it as the pattern shows there.</summary>
    public static string Format(float value, string pattern)
    {
        ArgumentNullException.ThrowIfNull(pattern);
        var (whole, decimals) = Parse(pattern);
        var format = Numbers();
        if (!TrySevenDigits(value, out decimal d))
            return value.ToString(pattern, format);
        d = Math.Round(d, decimals, MidpointRounding.AwayFromZero);
        // A value that rounds to zero reads without a minus sign.
        if (d == 0m) d = 0m;
        string zeros = new string('0', whole) + (decimals > 0 ? "." + new string('0', decimals) : "");
        return d.ToString(zeros, format);
    }

    /// <summary>A plain float: general form, at most 7 significant digits, no trailing zeros.</summary>
    public static string General(float value) =>
        (value == 0f ? 0f : value).ToString("G7", Numbers());

    /// <summary>The shortest general text that reads back as the same float (140 reads "140").</summary>
    public static string Shortest(float value) =>
        (value == 0f ? 0f : value).ToString(Numbers());

    /// <summary>A plain integer: decimal digits, a minus sign when negative.</summary>
    public static string Integer(int value) => value.ToString(CultureInfo.InvariantCulture);

    private static NumberFormatInfo Numbers()
    {
        string separator = CultureInfo.CurrentCulture.NumberFormat.NumberDecimalSeparator;
        if (separator == ".") return NumberFormatInfo.InvariantInfo;
        var info = (NumberFormatInfo)NumberFormatInfo.InvariantInfo.Clone();
        info.NumberDecimalSeparator = separator;
        return info;
    }

    private static bool TrySevenDigits(float value, out decimal d)
    {
        d = 0m;
        if (!float.IsFinite(value)) return false;
        return decimal.TryParse(value.ToString("G7", CultureInfo.InvariantCulture), NumberStyles.Float,
            CultureInfo.InvariantCulture, out d);
    }

    private static (int Whole, int Decimals) Parse(string pattern)
    {
        int point = pattern.IndexOf('.', StringComparison.Ordinal);
        string before = point < 0 ? pattern : pattern[..point];
        string after = point < 0 ? "" : pattern[(point + 1)..];
        if (before.Length == 0 || before.Any(c => c != '0') || after.Any(c => c != '0') || (point >= 0 && after.Length == 0))
            throw new ArgumentException($"\"{pattern}\" is not a pattern of zeros such as \"0.00\".", nameof(pattern));
        return (before.Length, after.Length);
    }
}
