using System.Diagnostics;
using System.Runtime.CompilerServices;
using Lumtrax.Platform.Audio.Dsp;
using Lumtrax.Platform.Scenes;

namespace Lumtrax.Platform.Audio;

/// <summary>Plays a clip into the engine's mixer, through the filters on its own object.
/// Main thread only. What it sets is seen by the main thread at once and reaches the audio thread at the next
/// block; playing state and position come back from the audio thread after each block.
/// Play sounds the clip from the current position to its end; a source at rest (never played, stopped, or played
/// to its end) stands at the beginning; pause keeps the position; play on a source still sounding restarts it
/// from the beginning. Hiding the object or switching the source off stops it. Debug builds check the thread
/// of every call once the source is on an object.</summary>
public sealed class AudioSource : Component
{
    private SourceVoice _voice = new();
    private AudioMixer? _mixer;
    // The main thread's view, published whole to the voice after every change.
    private SourceCommand _command = SourceCommand.Initial(null, 1, 1, 0);
    private bool _paused;

    public AudioClip? Clip
    {
        get => _command.Clip;
        set
        {
            CheckThread();
            if (ReferenceEquals(_command.Clip, value)) return;
            // A new clip starts from rest, as a stop would leave it.
            _command.Clip = value;
            SendStop();
            _paused = false;
        }
    }

    /// <summary>0 … 1.</summary>
    public float Volume
    {
        get => _command.Volume;
        set => Command(ref _command.Volume, value, 0, 1, 1);
    }

    /// <summary>Playback rate, 0 … 3 (1 = as recorded); clips of another frequency are converted to the mix rate.</summary>
    public float Pitch
    {
        get => _command.Pitch;
        set => Command(ref _command.Pitch, value, 0, 3, 1);
    }

    /// <summary>−1 (left) … 1 (right).</summary>
    public float PanStereo
    {
        get => _command.Pan;
        set => Command(ref _command.Pan, value, -1, 1, 0);
    }

    public bool IsPlaying
    {
        get
        {
            CheckThread();
            return Sounding();
        }
    }

    // The audio thread's report counts once it has seen the latest command; until then the command says what
    // will sound.
    private bool Sounding()
    {
        ref readonly var report = ref _voice.Reports.Read();
        return report.Seq == _command.Seq ? report.Playing : _command.WantPlaying;
    }

    /// <summary>Playback position in frames of the clip.</summary>
    public int TimeSamples
    {
        get
        {
            CheckThread();
            return (int)PositionFrames();
        }
        set
        {
            CheckThread();
            SetPosition(value);
        }
    }

    /// <summary>Playback position in seconds.</summary>
    public float Time
    {
        get
        {
            CheckThread();
            return _command.Clip is { Frequency: > 0 } c ? (float)(PositionFrames() / c.Frequency) : 0f;
        }
        set
        {
            CheckThread();
            if (_command.Clip is { } c && !float.IsNaN(value)) SetPosition((double)value * c.Frequency);
        }
    }

    public void Play()
    {
        CheckThread();
        if (_command.Clip is null || !IsActiveAndEnabled) return;
        if (Sounding()) SetPositionCommand(0);
        _command.WantPlaying = true;
        Send();
        _paused = false;
    }

    public void Pause()
    {
        CheckThread();
        if (!Sounding()) return;
        _command.WantPlaying = false;
        Send();
        _paused = true;
    }

    public void UnPause()
    {
        CheckThread();
        if (!_paused || !IsActiveAndEnabled) return;
        _paused = false;
        _command.WantPlaying = true;
        Send();
    }

    public void Stop()
    {
        CheckThread();
        SendStop();
        _paused = false;
    }

    /// <summary>A gain or rate set by the main thread: clamped, kept, and handed to the voice.</summary>
    private void Command(ref float field, float value, float min, float max, float fallback, [CallerMemberName] string member = "")
    {
        CheckThread(member);
        field = FilterRanges.Clamp(value, min, max, fallback);
        _voice.Commands.Publish(_command);
    }

    [Conditional("DEBUG")]
    private void CheckThread([CallerMemberName] string member = "") => _mixer?.MainThread.Check(member);

    /// <summary>A transport change: numbered, so the audio thread applies it once, and handed over.</summary>
    private void Send()
    {
        _command.Seq++;
        _voice.Commands.Publish(_command);
    }

    /// <summary>A position for the next <see cref="Send"/> to carry.</summary>
    private void SetPositionCommand(double frames)
    {
        _command.Position = frames;
        _command.PositionSeq = _command.Seq + 1;
    }

    private void SendStop()
    {
        _command.WantPlaying = false;
        SetPositionCommand(0);
        Send();
    }

    private double PositionFrames()
    {
        ref readonly var report = ref _voice.Reports.Read();
        // A position the audio thread has not taken yet is where the source stands.
        if (report.Seq != _command.Seq && _command.PositionSeq - report.Seq > 0) return _command.Position;
        return report.Position;
    }

    private void SetPosition(double frames)
    {
        if (_command.Clip is not { } c || double.IsNaN(frames)) return;
        SetPositionCommand(Math.Clamp(frames, 0, c.Samples));
        Send();
    }

    /// <summary>Re-reads the filters of this object, one per kind (the first of each), in slot order.</summary>
    internal void RefreshFilters()
    {
        var slots = new FilterDsp?[6];
        if (Owner is not null && !Owner.IsDestroyed)
            foreach (var c in Owner.Components)
                if (c is AudioFilter { Dsp: { } dsp } f && slots[(int)f.Slot] is null)
                    slots[(int)f.Slot] = dsp;
        _voice.Filters = slots;
    }

    protected internal override void OnAttached()
    {
        _mixer = Owner.Scene.Engine.Audio;
        UpdateActive();
        RefreshFilters();
        _mixer.Add(_voice);
    }

    protected internal override void OnDestroyed()
    {
        Stop();
        _mixer?.Remove(_voice);
        _mixer = null;
    }

    protected override void OnEnabledChanged() => UpdateActive();

    protected internal override void OnHierarchyShownChanged() => UpdateActive();

    private void UpdateActive()
    {
        bool active = IsActiveAndEnabled;
        if (!active) Stop();
        if (_command.Active == active) return;
        _command.Active = active;
        _voice.Commands.Publish(_command);
    }

    protected override Component CreateClone()
    {
        var copy = (AudioSource)base.CreateClone();
        copy._mixer = null;
        copy._paused = false;
        copy._command = SourceCommand.Initial(_command.Clip, _command.Volume, _command.Pitch, _command.Pan);
        copy._voice = new SourceVoice(copy._command);
        return copy;
    }
}
