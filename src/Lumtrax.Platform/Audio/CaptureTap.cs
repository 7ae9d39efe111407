namespace Lumtrax.Platform.Audio;

/// <summary>Receives each final block of the mix on the audio thread: interleaved values and the channel count.
/// It must not allocate, block for long, or keep the span.</summary>
public delegate void CaptureTap(ReadOnlySpan<float> block, int channels);
