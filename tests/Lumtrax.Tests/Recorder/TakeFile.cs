using Lumtrax.Tests.TestSupport;

namespace Lumtrax.Tests.Recorder;

/// <summary>A take's file against what the board played while it was recorded.</summary>
internal static class TakeFile
{
    /// <summary>The capture gain a take is written with until the user moves it.</summary>
    public const float Gain = 0.8f;

    /// <summary>The left channel of a recorded file, in the mix's units.</summary>
    public static float[] Left(string path)
    {
        var samples = WavBytes.Read(path).Samples;
        var left = new float[samples.Length / 2];
        for (int f = 0; f < left.Length; f++) left[f] = samples[2 * f] / (32767f * Gain);
        return left;
    }

    /// <summary>The file is a stereo 48 kHz take of exactly what was heard from value <paramref name="from"/>
    /// up to <paramref name="to"/> of the board's left channel, to the 16-bit step.</summary>
    public static void AssertHolds(TestBoard board, string path, int from, int to)
    {
        var wav = WavBytes.Read(path);
        Assert.Equal((2, 48_000u), (wav.Channels, wav.SampleRate));
        var left = Left(path);
        Assert.Equal(to - from, left.Length);
        var heard = board.HeardBetween(from, to);
        int worst = 0;
        for (int f = 1; f < left.Length; f++)
            if (Math.Abs(left[f] - heard[f]) > Math.Abs(left[worst] - heard[worst])) worst = f;
        Assert.True(left.Length == 0 || Math.Abs(left[worst] - heard[worst]) * 32767f * Gain <= 1f,
            $"value {worst} of the take is {left[worst]}, while {heard[worst]} was heard");
    }
}
