namespace Lumtrax.Platform.Pictures;

/// <summary>Bytes that are not a PNG this decoder reads: damaged, truncated, or of a kind it refuses.</summary>
public sealed class PngFormatException : Exception
{
    public PngFormatException(string message) : base(message) { }
    public PngFormatException() { }
    public PngFormatException(string message, Exception inner) : base(message, inner) { }
}
