using System.Runtime.InteropServices;

namespace Lumtrax.Desktop.Audio;

/// <summary>The one say the program has over the sound device's period. raylib opens its device with
/// miniaudio's default period and offers no setting for it; under PulseAudio (and PipeWire's pulse server)
/// the client library takes its target latency from PULSE_LATENCY_MSEC when the stream connects, and
/// miniaudio then runs its callback at three quarters of that latency (the last quarter is the server's
/// request size). So a block of about <c>blockFrames</c> needs a target of 4/3 of its length.</summary>
internal static partial class PulseLatency
{
    private const string Variable = "PULSE_LATENCY_MSEC";

    /// <summary>The target latency in whole milliseconds for callbacks of about
    /// <paramref name="blockFrames"/> frames at <paramref name="sampleRate"/>.</summary>
    public static int TargetMilliseconds(int blockFrames, int sampleRate) =>
        Math.Max(1, (int)Math.Round(blockFrames * 4000.0 / (3.0 * sampleRate)));

    /// <summary>Sets the target for the device about to be opened, unless the user has set one, and takes it
    /// away again when disposed, so no other stream or child process inherits it. Only the native
    /// environment is touched: that is what the client library reads, and what the runtime hands to
    /// child processes is the managed copy.</summary>
    public static IDisposable Request(int blockFrames, int sampleRate)
    {
        if (!OperatingSystem.IsLinux() || Environment.GetEnvironmentVariable(Variable) is { Length: > 0 })
            return NoRequest.Instance;
        try
        {
            string ms = TargetMilliseconds(blockFrames, sampleRate).ToString(System.Globalization.CultureInfo.InvariantCulture);
            return SetEnv(Variable, ms, 1) == 0 ? new Requested() : NoRequest.Instance;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return NoRequest.Instance;
        }
    }

    private sealed class Requested : IDisposable
    {
        private bool _done;

        public void Dispose()
        {
            if (_done) return;
            _done = true;
            UnsetEnv(Variable);
        }
    }

    private sealed class NoRequest : IDisposable
    {
        public static readonly NoRequest Instance = new();
        public void Dispose() { }
    }

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);

    [LibraryImport("libc", EntryPoint = "unsetenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int UnsetEnv(string name);
}
