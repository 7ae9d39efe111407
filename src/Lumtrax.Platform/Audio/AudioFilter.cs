using System.Diagnostics;
using System.Runtime.CompilerServices;
using Lumtrax.Platform.Audio.Dsp;
using Lumtrax.Platform.Scenes;

namespace Lumtrax.Platform.Audio;

/// <summary>An effect on the audio source of the same object, switched on and off by <see cref="Component.Enabled"/>
/// and keeping its values while off. The source runs its filters in the order of <see cref="FilterSlot"/>.
/// Main thread only; debug builds check the thread of every change once the filter is on an object.</summary>
public abstract class AudioFilter : Component
{
    private ThreadGuard? _mainThread;

    internal FilterDsp? Dsp { get; private set; }

    internal abstract FilterSlot Slot { get; }

    internal abstract FilterDsp CreateDsp(int sampleRate);

    /// <summary>Hands the current values to the audio thread.</summary>
    private protected abstract void Push();

    private protected void Changed([CallerMemberName] string member = "")
    {
        CheckThread(member);
        if (Dsp is not null) Push();
    }

    [Conditional("DEBUG")]
    private void CheckThread(string member) => _mainThread?.Check(member);

    protected internal override void OnAttached()
    {
        var mixer = Owner.Scene.Engine.Audio;
        _mainThread = mixer.MainThread;
        Dsp = CreateDsp(mixer.SampleRate);
        Push();
        Dsp.SetOn(Enabled);
        Owner.Get<AudioSource>()?.RefreshFilters();
    }

    protected internal override void OnDestroyed()
    {
        Dsp?.SetOn(false);
        Owner.Get<AudioSource>()?.RefreshFilters();
    }

    protected override void OnEnabledChanged()
    {
        CheckThread(nameof(Enabled));
        Dsp?.SetOn(Enabled);
    }

    protected override Component CreateClone()
    {
        var copy = (AudioFilter)base.CreateClone();
        copy.Dsp = null;
        copy._mainThread = null;
        return copy;
    }
}

/// <summary>The fixed order in which a source applies its filters.</summary>
internal enum FilterSlot
{
    LowPass,
    HighPass,
    Echo,
    Distortion,
    Chorus,
    Reverb,
}
