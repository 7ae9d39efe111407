using Lumtrax.Platform.Storage;

namespace Lumtrax.Visualizer;

/// <summary>The visualizer's six preference keys, their defaults, and the range of the bar count that
/// both the settings panel's slider and the visualizer's read keep to.</summary>
public static class StoredSettings
{
    public const string BassSensibility = "BassSensibility";
    public const string TrebleSensibility = "TrebleSensibility";
    public const string BassHeight = "BassHeight";
    public const string TrebleHeight = "TrebleHeight";
    public const string GlobalScale = "GlobalScale";
    public const string SoundBarQty = "SoundBarQty";

    public const int DefaultBassSensibility = 56;
    public const int DefaultTrebleSensibility = 90;
    public const float DefaultBassHeight = 1.7f;
    public const float DefaultTrebleHeight = 1.5f;
    public const float DefaultGlobalScale = 2.7f;
    public const int DefaultSoundBarQty = 98;

    /// <summary>The fewest bars the count may ask for.</summary>
    public const int MinBars = 1;

    /// <summary>The most bars whose treble bins, at the default treble offset and step, stay inside the
    /// 1024 bins of the spectrum.</summary>
    public const int MaxBars = 638;

    public static int ClampBars(int bars) => Math.Clamp(bars, MinBars, MaxBars);

    public static void WriteDefaults(Preferences preferences)
    {
        ArgumentNullException.ThrowIfNull(preferences);
        preferences.SetInt(BassSensibility, DefaultBassSensibility);
        preferences.SetInt(TrebleSensibility, DefaultTrebleSensibility);
        preferences.SetFloat(BassHeight, DefaultBassHeight);
        preferences.SetFloat(TrebleHeight, DefaultTrebleHeight);
        preferences.SetFloat(GlobalScale, DefaultGlobalScale);
        preferences.SetInt(SoundBarQty, DefaultSoundBarQty);
    }
}
