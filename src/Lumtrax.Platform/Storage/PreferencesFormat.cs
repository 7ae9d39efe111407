using System.Globalization;
using System.Text;

namespace Lumtrax.Platform.Storage;

/// <summary>A stored preference: an integer or a float.</summary>
internal readonly record struct PreferenceValue(bool IsFloat, int Int, float Float);

/// <summary>The preferences file: a header line, then one "i&lt;TAB&gt;key&lt;TAB&gt;value" or
/// "f&lt;TAB&gt;key&lt;TAB&gt;value" line a value, keys escaped so they never hold tabs or line breaks.
/// Reading keeps every line that reads and reports the others.</summary>
internal static class PreferencesFormat
{
    public const string Header = "lumtrax-preferences 1";

    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    public sealed record Parsed(Dictionary<string, PreferenceValue> Values, IReadOnlyList<string> Dropped, bool HasHeader);

    public static byte[] Write(IEnumerable<KeyValuePair<string, PreferenceValue>> values)
    {
        var text = new StringBuilder(Header).Append('\n');
        foreach (var (key, v) in values.OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            text.Append(v.IsFloat ? 'f' : 'i').Append('\t').Append(Uri.EscapeDataString(key)).Append('\t')
                .Append(v.IsFloat ? v.Float.ToString("R", CultureInfo.InvariantCulture) : v.Int.ToString(CultureInfo.InvariantCulture))
                .Append('\n');
        }
        return Encoding.UTF8.GetBytes(text.ToString());
    }

    /// <summary>The values of every line that reads (a later line wins over an earlier one of the same
    /// key), and for every line that does not, its number and what is wrong with it.</summary>
    public static Parsed Parse(ReadOnlySpan<byte> file)
    {
        var values = new Dictionary<string, PreferenceValue>(StringComparer.Ordinal);
        var dropped = new List<string>();
        bool hasHeader = false;
        int number = 0;
        while (!file.IsEmpty)
        {
            int end = file.IndexOf((byte)'\n');
            var bytes = end < 0 ? file : file[..end];
            file = end < 0 ? [] : file[(end + 1)..];
            number++;
            string line;
            try { line = StrictUtf8.GetString(bytes); }
            catch (DecoderFallbackException)
            {
                dropped.Add($"line {number}: not UTF-8 text");
                continue;
            }
            if (number == 1)
            {
                hasHeader = line == Header;
                if (!hasHeader) dropped.Add($"line 1: not the header \"{Header}\"");
                continue;
            }
            if (line.Length == 0) continue;
            var (key, value, error) = ReadLine(line);
            if (error is null) values[key!] = value;
            else dropped.Add($"line {number}: {error}");
        }
        return new Parsed(values, dropped, hasHeader);
    }

    private static (string? Key, PreferenceValue Value, string? Error) ReadLine(string line)
    {
        var parts = line.Split('\t');
        if (parts.Length != 3) return (null, default, $"{parts.Length} fields, not 3");
        string key = Uri.UnescapeDataString(parts[1]);
        string text = parts[2];
        switch (parts[0])
        {
            case "i":
                if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int i)) return (key, new PreferenceValue(false, i, 0f), null);
                return (null, default, IsDigits(text.Trim())
                    ? $"{Shown(key)}: {Shown(text)} is out of range for a whole number"
                    : $"{Shown(key)}: {Shown(text)} is not a whole number");
            case "f":
                if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float f)) return (key, new PreferenceValue(true, 0, f), null);
                return (null, default, $"{Shown(key)}: {Shown(text)} is not a number");
            default:
                return (null, default, $"{Shown(key)}: unknown type {Shown(parts[0])}");
        }
    }

    private static bool IsDigits(string text) => text.TrimStart('-', '+') is { Length: > 0 } digits && digits.All(char.IsAsciiDigit);

    /// <summary>A value as the log shows it: quoted, control characters masked, cut short when long.</summary>
    private static string Shown(string text)
    {
        var shown = new string(text.Take(40).Select(c => char.IsControl(c) ? '?' : c).ToArray());
        return text.Length <= 40 ? $"\"{shown}\"" : $"\"{shown}…\"";
    }
}
