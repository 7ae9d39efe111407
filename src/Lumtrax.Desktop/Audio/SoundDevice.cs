using System.Diagnostics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Lumtrax.Platform.Audio;
using Lumtrax.Platform.Storage;
using Raylib_cs;

namespace Lumtrax.Desktop.Audio;

/// <summary>Feeds the mixer to the sound card through a Raylib audio stream at the mix's rate in float, whose
/// callback renders one block straight into the device's buffer on the device's thread. The block is the
/// device's period, asked for at about <c>blockFrames</c> (see <see cref="PulseLatency"/>); as long as it
/// stays within the 512 frames raylib reads at a time, the mixer is called once per period. When no device
/// can be opened, a thread of its own renders the mixer in real time instead, so capture, spectrum and
/// positions behave the same. Failures are logged once and never fatal. Create, <see cref="Start"/> and
/// <see cref="Dispose"/> on the main thread.</summary>
public sealed unsafe class SoundDevice : IDisposable
{
    /// <summary>5.3 ms at 48 kHz: short enough that a press is heard within a frame or two, long enough
    /// for the mixer's work per call.</summary>
    public const int DefaultBlockFrames = 256;

    // The native callback carries no user pointer; one device feeds the process.
    private static volatile AudioMixer? _callbackMixer;
    // Written by the device's thread only, read by anyone.
    private static long _calls, _callFrames;
    private static int _smallestCall, _largestCall;

    private readonly AudioMixer _mixer;
    private readonly Log _log;
    private readonly int _blockFrames;
    private readonly bool _tryDevice;
    private AudioStream _stream;
    private bool _audioOpen, _streamOpen;
    private Thread? _pacer;
    private volatile bool _stopping;

    public SoundDevice(AudioMixer mixer, Log log) : this(mixer, log, DefaultBlockFrames) { }

    public SoundDevice(AudioMixer mixer, Log log, int blockFrames, bool tryDevice = true)
    {
        ArgumentNullException.ThrowIfNull(mixer);
        ArgumentNullException.ThrowIfNull(log);
        ArgumentOutOfRangeException.ThrowIfLessThan(blockFrames, 16);
        _mixer = mixer;
        _log = log;
        _blockFrames = Math.Min(blockFrames, mixer.MaxBlockFrames);
        _tryDevice = tryDevice;
    }

    /// <summary>True while a sound card plays the mix; false when the pacing thread stands in for it.</summary>
    public bool UsingDevice => _streamOpen;

    /// <summary>The device's calls of the mixer since <see cref="Start"/>: how many, their frames in all, and
    /// the fewest and most frames of one call.</summary>
    public static (long Calls, long Frames, int Smallest, int Largest) DeviceCalls =>
        (Volatile.Read(ref _calls), Volatile.Read(ref _callFrames), Volatile.Read(ref _smallestCall), Volatile.Read(ref _largestCall));

    public bool IsRunning { get; private set; }

    public void Start()
    {
        if (IsRunning) return;
        IsRunning = true;
        _stopping = false;
        if (_tryDevice && TryOpenDevice()) return;
        _pacer = new Thread(Pace) { IsBackground = true, Name = "Lumtrax audio", Priority = ThreadPriority.AboveNormal };
        _pacer.Start();
    }

    private bool TryOpenDevice()
    {
        try
        {
            using (PulseLatency.Request(_blockFrames, _mixer.SampleRate)) Raylib.InitAudioDevice();
            _audioOpen = true;
            if (!Raylib.IsAudioDeviceReady())
            {
                _log.Warning("No sound device could be opened; the mix runs without sound.");
                CloseAudio();
                return false;
            }
            // The stream's own buffers serve pushed data only; a callback stream is read by the device directly.
            _stream = Raylib.LoadAudioStream((uint)_mixer.SampleRate, 32, 2);
            if (!Raylib.IsAudioStreamValid(_stream))
            {
                _log.Warning("The sound device refused a 32-bit stereo stream; the mix runs without sound.");
                CloseAudio();
                return false;
            }
            _streamOpen = true;
            Volatile.Write(ref _calls, 0);
            Volatile.Write(ref _callFrames, 0);
            Volatile.Write(ref _smallestCall, int.MaxValue);
            Volatile.Write(ref _largestCall, 0);
            _callbackMixer = _mixer;
            Raylib.SetAudioStreamCallback(_stream, &Fill);
            // Raylib mixes a stream at centre pan with 0.5·p·(3 − p²) = 0.6875 per channel; this undoes it,
            // so the card gets the mix at the level it was rendered.
            Raylib.SetAudioStreamVolume(_stream, 1 / 0.6875f);
            Raylib.PlayAudioStream(_stream);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            _log.Warning($"The sound library could not be loaded ({e.Message}); the mix runs without sound.");
            CloseAudio();
            return false;
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Fill(void* buffer, uint frames)
    {
        var span = new Span<float>(buffer, checked((int)frames * 2));
        Volatile.Write(ref _calls, _calls + 1);
        Volatile.Write(ref _callFrames, _callFrames + frames);
        if ((int)frames < _smallestCall) Volatile.Write(ref _smallestCall, (int)frames);
        if ((int)frames > _largestCall) Volatile.Write(ref _largestCall, (int)frames);
        try
        {
            var mixer = _callbackMixer;
            if (mixer is null) span.Clear();
            else mixer.Render(span);
        }
        catch (Exception)
        {
            // An exception must never cross into native code.
            span.Clear();
        }
    }

    /// <summary>Renders a block whenever its time has come; a stall is not made up, the clock skips ahead.</summary>
    private void Pace()
    {
        var block = new float[2 * _blockFrames];
        double blockSeconds = (double)_blockFrames / _mixer.SampleRate;
        var clock = Stopwatch.StartNew();
        double due = 0;
        while (!_stopping)
        {
            double now = clock.Elapsed.TotalSeconds;
            if (now < due)
            {
                double wait = due - now;
                if (wait > 0.002) Thread.Sleep(TimeSpan.FromSeconds(wait - 0.001));
                else Thread.Yield();
                continue;
            }
            _mixer.Render(block);
            due += blockSeconds;
            if (now - due > 0.1) due = now;
        }
    }

    private void CloseAudio()
    {
        try
        {
            if (_streamOpen)
            {
                Raylib.StopAudioStream(_stream);
                Raylib.UnloadAudioStream(_stream);
                _streamOpen = false;
            }
            if (_audioOpen)
            {
                Raylib.CloseAudioDevice();
                _audioOpen = false;
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _audioOpen = _streamOpen = false;
        }
        finally
        {
            _callbackMixer = null;
        }
    }

    public void Dispose()
    {
        if (!IsRunning) return;
        IsRunning = false;
        _stopping = true;
        _pacer?.Join();
        _pacer = null;
        CloseAudio();
    }
}
