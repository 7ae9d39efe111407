namespace SampleForge;

public enum SoundKind
{
    Kick,
    Snare,
    Clap,
    Hat,
    Cymbal,
    Tom,
    Percussion,
    Bass,
    Chord,
    Effect,
}

/// <summary>
/// One row of a pack's table: the sample name, what it is, and the voice that renders it.
/// <paramref name="Notes"/> are the MIDI notes a pitched sample sounds (empty for drums).
/// </summary>
internal sealed record SampleRecipe(
    string Name, string Instrument, SoundKind Kind, IReadOnlyList<int> Notes, Func<double[]> Voice)
{
    private static readonly string[] PitchNames = ["C", "D♭", "D", "E♭", "E", "F", "G♭", "G", "A♭", "A", "B♭", "B"];

    public static SampleRecipe Drum(string name, string instrument, SoundKind kind, Func<double[]> voice) =>
        new(name, instrument, kind, [], voice);

    /// <summary>A sample on one note; the note is named in the instrument text from the same number the voice plays.</summary>
    public static SampleRecipe Note(string name, string instrument, SoundKind kind, int note, Func<int, double[]> voice) =>
        new(name, $"{instrument}, {NoteName(note)}", kind, [note], () => voice(note));

    public static SampleRecipe Chord(string name, string instrument, SoundKind kind, int[] notes, Func<int[], double[]> voice) =>
        new(name, instrument, kind, notes, () => voice(notes));

    /// <summary>"A1" for MIDI 33: octave numbers change at C, middle C is C4.</summary>
    public static string NoteName(int midi) =>
        PitchNames[midi % 12] + (midi / 12 - 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
}
