using System.Globalization;

namespace Lumtrax.Recorder;

/// <summary>Record names: "Audio Recording (n)", the recording that name + ".wav", and the number read
/// back from a name as a signed 16-bit integer.</summary>
public static class RecordNames
{
    public const string Extension = ".wav";

    public static string Of(int n) => BasicAudio.RecordBase + " (" + n.ToString(CultureInfo.InvariantCulture) + ")";

    public static string FileOf(int n) => Of(n) + Extension;

    /// <summary>The number between the first "(" and the last ")", blanks and a sign allowed round it; null
    /// when there is none or it lies outside −32768 … 32767.</summary>
    public static short? NumberOf(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        int open = name.IndexOf('(', StringComparison.Ordinal);
        int close = name.LastIndexOf(')');
        if (open < 0 || close <= open) return null;
        const NumberStyles Style = NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite | NumberStyles.AllowLeadingSign;
        return short.TryParse(name.AsSpan(open + 1, close - open - 1), Style, CultureInfo.InvariantCulture, out short n) ? n : null;
    }

    /// <summary>The record number of a file that is exactly a recording's name, else null: "Export Clip (2).wav"
    /// or "Audio Recording (02).wav" hold a 2, but are not record 2's file.</summary>
    public static short? RecordOfFile(string fileName) =>
        NumberOf(fileName) is { } n && string.Equals(fileName, FileOf(n), StringComparison.Ordinal) ? n : null;
}
