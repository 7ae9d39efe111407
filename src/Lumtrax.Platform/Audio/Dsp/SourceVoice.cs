namespace Lumtrax.Platform.Audio.Dsp;

/// <summary>What the main thread asks of a source: the transport (every change bumps <see cref="Seq"/>; a position
/// set by it records the change's number in <see cref="PositionSeq"/>), the clip, gains, pitch and whether the
/// source is active.</summary>
internal struct SourceCommand
{
    internal int Seq;
    internal bool WantPlaying;
    internal int PositionSeq;
    internal double Position;
    internal AudioClip? Clip;
    internal float Volume, Pitch, Pan;
    internal bool Active;

    internal static SourceCommand Initial(AudioClip? clip, float volume, float pitch, float pan) =>
        new() { Clip = clip, Volume = volume, Pitch = pitch, Pan = pan, Active = true };
}

/// <summary>What the audio thread reports back after a block: the last command it applied, whether the source
/// plays and where it stands.</summary>
internal readonly record struct SourceReport(int Seq, bool Playing, double Position);

/// <summary>The audio-thread half of an <see cref="AudioSource"/>. The main thread publishes its whole command
/// after every change and the audio thread takes the latest at the start of a block; the audio thread publishes its
/// report at the end of a block in which it changed. Both go through a <see cref="LatestValue{T}"/>, so neither
/// thread waits for the other.</summary>
internal sealed class SourceVoice(SourceCommand initial)
{
    internal SourceVoice() : this(SourceCommand.Initial(null, 1, 1, 0)) { }

    internal LatestValue<SourceCommand> Commands { get; } = new(initial);
    internal LatestValue<SourceReport> Reports { get; } = new(default);

    /// <summary>The filters in slot order, null where the object has none; replaced whole by the main thread.</summary>
    internal volatile FilterDsp?[] Filters = new FilterDsp?[6];

    // Audio-thread state.
    private SourceCommand _command = initial;
    private SourceReport _reported;
    private int _appliedSeq, _appliedPositionSeq;
    private double _pos;
    private bool _playing, _wasSounding, _rendering;
    private float _gainL = 1, _gainR = 1;

    /// <summary>Audio thread: adds this source's block into <paramref name="mix"/>. <paramref name="scratch"/>
    /// holds at least 2 · <paramref name="frames"/> values, <paramref name="work"/> the filters' work area.</summary>
    internal void Render(Span<float> mix, Span<float> scratch, Span<float> work, int frames, int outputRate)
    {
        bool jumped = false;
        if (Commands.HasNewer) _command = Commands.Read();
        ref readonly var command = ref _command;
        if (command.Seq != _appliedSeq)
        {
            if (command.PositionSeq != _appliedPositionSeq)
            {
                _pos = command.Position;
                _appliedPositionSeq = command.PositionSeq;
                jumped = true;
            }
            _playing = command.WantPlaying;
            _appliedSeq = command.Seq;
        }
        float volume = command.Volume, pan = command.Pan;
        bool active = command.Active;

        var filters = Filters;
        bool ringing = false;
        int on = 0;
        for (int f = 0; f < filters.Length; f++)
        {
            var dsp = filters[f];
            if (dsp is null || !dsp.Begin()) continue;
            on |= 1 << f;
            ringing |= dsp.Ringing;
        }

        var clip = command.Clip;
        bool sounding = _playing && active && clip is not null && clip.Samples > 0;
        if (!active && ringing)
        {
            // A hidden source is silent at once, tails included.
            foreach (var dsp in filters) dsp?.Clear();
            ringing = false;
        }

        if (sounding || ringing)
        {
            var block = scratch[..(2 * frames)];
            // Pan law: balance. Centre keeps both channels at the volume; towards one side the other channel
            // falls linearly to 0 at full pan. A mono clip feeds both channels.
            float targetL = volume * (pan > 0 ? 1 - pan : 1);
            float targetR = volume * (pan < 0 ? 1 + pan : 1);
            // A sound that starts (or restarts) takes its gains at once; one that goes on ramps to them.
            if (!_wasSounding || jumped) (_gainL, _gainR) = (targetL, targetR);
            bool mixed = false;
            if (sounding)
            {
                // With no filter between the clip and the mix, a straight copy may go into the mix at once.
                int n = Read(clip!, command.Pitch, block, frames, outputRate, targetL, targetR, on == 0 ? mix : default, work, out mixed);
                if (!mixed && n < frames) block[(2 * n)..].Clear();
            }
            else block.Clear();

            for (int f = 0; f < filters.Length; f++)
            {
                if ((on & (1 << f)) == 0) continue;
                // Low-pass then high-pass in one pass: their recursions overlap instead of running one after the other.
                if ((on & (2 << f)) != 0 && f + 1 < filters.Length && filters[f] is BiquadDsp a && filters[f + 1] is BiquadDsp b)
                {
                    BiquadDsp.ProcessPair(a, b, block, frames);
                    f++;
                }
                else filters[f]!.Process(block, frames, work);
            }
            if (!mixed) Kernels.Add(mix, block);
            _rendering = true;
        }
        else if (_rendering)
        {
            _rendering = false;
            for (int f = 0; f < filters.Length; f++) filters[f]?.OnIdle();
        }
        _wasSounding = sounding && _playing;

        var report = new SourceReport(_appliedSeq, _playing, _pos);
        if (report != _reported)
        {
            _reported = report;
            Reports.Publish(report);
        }
    }

    /// <summary>Reads the clip at the pitch from the current position with gains ramped from the last block's to
    /// the targets; returns the frames produced. At the end of the clip the source comes to rest at its start.
    /// Where the gains hold steady and <paramref name="mix"/> is given, the frames are added into the mix instead of
    /// written to the block (<paramref name="mixed"/>), which is the same sum in one pass fewer.</summary>
    private int Read(AudioClip clip, float pitch, Span<float> block, int frames, int outputRate, float targetL, float targetR,
        Span<float> mix, Span<float> work, out bool mixed)
    {
        var data = clip.Data;
        int channels = clip.Channels, length = clip.Samples;
        double step = pitch * (double)clip.Frequency / outputRate;
        float gl = _gainL, gr = _gainR;
        float dl = (targetL - gl) / frames, dr = (targetR - gr) / frames;
        bool ramp = dl != 0 || dr != 0;
        mixed = !ramp && !mix.IsEmpty;
        var to = mixed ? mix : block;
        // A ramp is applied after the read, frame by frame as the gains step; the read itself then scales by 1.
        float sl = ramp ? 1 : gl, sr = ramp ? 1 : gr;
        int n;

        if (step == 1.0 && _pos == Math.Floor(_pos))
        {
            // Unit rate on a whole frame: a straight copy, sample-exact.
            int start = (int)_pos;
            n = Math.Min(frames, length - start);
            ClipReader.Copy(data, channels, start, n, to, sl, sr, mixed);
            _pos = start + n;
        }
        else
        {
            var at = new ClipPositions(_pos, step);
            n = at.FramesBefore(length, frames);
            ClipReader.Hermite(data, channels, length, at, n, to, sl, sr, mixed, work);
            // A read that stopped short, or whose next frame lies past the end, has reached the end.
            _pos = n < frames || at.Frame(n).Whole >= length ? length : ClipPositions.After(_pos, step, n);
        }
        if (ramp) Kernels.RampStereo(block, n, gl, dl, gr, dr);

        (_gainL, _gainR) = (targetL, targetR);
        if (_pos >= length)
        {
            _playing = false;
            _pos = 0;
        }
        return n;
    }
}
