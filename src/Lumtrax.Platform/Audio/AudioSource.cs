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
    private AudioClip? _clip;
    private float _volume = 1, _pitch = 1, _pan;
    private bool _paused;

    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            CheckThread();
            if (ReferenceEquals(_clip, value)) return;
            _clip = value;
            // A new clip starts from rest, as a stop would leave it.
            lock (_voice.Gate)
            {
                _voice.Clip = value;
                SendStop();
            }
            _paused = false;
        }
    }

    /// <summary>0 … 1.</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = Command(value, 0, 1, 1, static (voice, v) => voice.Volume = v);
    }

    /// <summary>Playback rate, 0 … 3 (1 = as recorded); clips of another frequency are converted to the mix rate.</summary>
    public float Pitch
    {
        get => _pitch;
        set => _pitch = Command(value, 0, 3, 1, static (voice, v) => voice.Pitch = v);
    }

    /// <summary>−1 (left) … 1 (right).</summary>
    public float PanStereo
    {
        get => _pan;
        set => _pan = Command(value, -1, 1, 0, static (voice, v) => voice.Pan = v);
    }

    public bool IsPlaying
    {
        get
        {
            CheckThread();
            lock (_voice.Gate) return SoundingLocked();
        }
    }

    // Under the gate: the audio thread's report counts once it has seen the latest command; until then
    // the command says what will sound.
    private bool SoundingLocked() => _voice.ReportedSeq == _voice.Seq ? _voice.ReportedPlaying : _voice.WantPlaying;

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
            return _clip is { Frequency: > 0 } c ? (float)(PositionFrames() / c.Frequency) : 0f;
        }
        set
        {
            CheckThread();
            if (_clip is { } c && !float.IsNaN(value)) SetPosition((double)value * c.Frequency);
        }
    }

    public void Play()
    {
        CheckThread();
        if (_clip is null || !IsActiveAndEnabled) return;
        lock (_voice.Gate)
        {
            if (SoundingLocked())
            {
                _voice.PositionSet = true;
                _voice.Position = 0;
            }
            _voice.WantPlaying = true;
            _voice.Seq++;
        }
        _paused = false;
    }

    public void Pause()
    {
        CheckThread();
        if (!IsPlaying) return;
        lock (_voice.Gate)
        {
            _voice.WantPlaying = false;
            _voice.Seq++;
        }
        _paused = true;
    }

    public void UnPause()
    {
        CheckThread();
        if (!_paused || !IsActiveAndEnabled) return;
        _paused = false;
        lock (_voice.Gate)
        {
            _voice.WantPlaying = true;
            _voice.Seq++;
        }
    }

    public void Stop()
    {
        CheckThread();
        lock (_voice.Gate) SendStop();
        _paused = false;
    }

    /// <summary>A gain or rate set by the main thread: clamped, kept, and handed to the voice.</summary>
    private float Command(float value, float min, float max, float fallback, Action<SourceVoice, float> write,
        [CallerMemberName] string member = "")
    {
        CheckThread(member);
        float v = FilterRanges.Clamp(value, min, max, fallback);
        lock (_voice.Gate) write(_voice, v);
        return v;
    }

    [Conditional("DEBUG")]
    private void CheckThread([CallerMemberName] string member = "") => _mixer?.MainThread.Check(member);

    private void SendStop()
    {
        _voice.WantPlaying = false;
        _voice.PositionSet = true;
        _voice.Position = 0;
        _voice.Seq++;
    }

    private double PositionFrames()
    {
        lock (_voice.Gate)
        {
            if (_voice.ReportedSeq != _voice.Seq && _voice.PositionSet) return _voice.Position;
            return _voice.ReportedPosition;
        }
    }

    private void SetPosition(double frames)
    {
        if (_clip is not { } c || double.IsNaN(frames)) return;
        lock (_voice.Gate)
        {
            _voice.PositionSet = true;
            _voice.Position = Math.Clamp(frames, 0, c.Samples);
            _voice.Seq++;
        }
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
        lock (_voice.Gate) _voice.Active = active;
    }

    protected override Component CreateClone()
    {
        var copy = (AudioSource)base.CreateClone();
        copy._mixer = null;
        copy._paused = false;
        copy._voice = new SourceVoice { Clip = _clip, Volume = _volume, Pitch = _pitch, Pan = _pan };
        return copy;
    }
}
