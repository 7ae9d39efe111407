namespace Lumtrax.Platform.Audio.Wav;

/// <summary>A WAV file that cannot be decoded; the message says why.</summary>
public sealed class WavFormatException : Exception
{
    public WavFormatException() { }
    public WavFormatException(string message) : base(message) { }
    public WavFormatException(string message, Exception inner) : base(message, inner) { }
}
