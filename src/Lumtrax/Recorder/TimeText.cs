using System.Globalization;

namespace Lumtrax.Recorder;

/// <summary>A time in seconds as minutes and seconds, "m:ss", rounded to the whole second first (half
/// away from zero, from its 7-digit form), so 59.7 s reads 1:00 and never 0:60.</summary>
public static class TimeText
{
    public static string Of(float seconds)
    {
        // The decimal form of a float keeps its 7 significant digits, the form number texts round from.
        long whole = float.IsFinite(seconds) && seconds > 0
            ? (long)Math.Round((decimal)Math.Min(seconds, 1e12f), 0, MidpointRounding.AwayFromZero)
            : 0;
        return (whole / 60).ToString("0", CultureInfo.InvariantCulture) + ":" + (whole % 60).ToString("00", CultureInfo.InvariantCulture);
    }

    /// <summary>A position and a length joined by " / ", position first.</summary>
    public static string Of(float position, float length) => Of(position) + " / " + Of(length);
}
