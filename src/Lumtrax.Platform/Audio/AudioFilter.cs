using Lumtrax.Platform.Audio.Dsp;
using Lumtrax.Platform.Scenes;

namespace Lumtrax.Platform.Audio;

/// <summary>An effect on the audio source of the same object, switched on and off by <see cref="Component.Enabled"/>
/// and keeping its values while off. The source runs its filters in the order of <see cref="FilterSlot"/>.</summary>
public abstract class AudioFilter : Component
{
    internal FilterDsp? Dsp { get; private set; }

    internal abstract FilterSlot Slot { get; }

    internal abstract FilterDsp CreateDsp(int sampleRate);

    /// <summary>Hands the current values to the audio thread.</summary>
    private protected abstract void Push();

    private protected void Changed()
    {
        if (Dsp is not null) Push();
    }

    protected internal override void OnAttached()
    {
        Dsp = CreateDsp(Owner.Scene.Engine.Audio.SampleRate);
        Push();
        Dsp.SetOn(Enabled);
        Owner.Get<AudioSource>()?.RefreshFilters();
    }

    protected internal override void OnDestroyed()
    {
        Dsp?.SetOn(false);
        Owner.Get<AudioSource>()?.RefreshFilters();
    }

    protected override void OnEnabledChanged() => Dsp?.SetOn(Enabled);

    protected override Component CreateClone()
    {
        var copy = (AudioFilter)base.CreateClone();
        copy.Dsp = null;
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
