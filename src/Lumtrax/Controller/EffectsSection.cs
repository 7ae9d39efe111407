using Lumtrax.Platform.Audio;
using Lumtrax.Platform.Controls;

namespace Lumtrax.Controller;

/// <summary>One effect's ON and OFF buttons with their handlers, its ON label and glow, and its filter.</summary>
/// <param name="ResetStep">Where in the reset the effect is switched off.</param>
internal sealed record EffectSwitch(
    string OnButton, string OffButton,
    string OnHandler, string OffHandler,
    string OnLabel, ControlField<TextLabel> OnLabelField,
    string Glow, ControlField<Image> GlowField,
    Func<SequencerEngineScript, int, AudioFilter> Filter,
    int ResetStep);

/// <summary>A section of the effects panel under its title: the source's own values, or one effect with
/// its switch.</summary>
/// <param name="ResetsPadFirst">The reset writes the pad's value before the slider's (the source's own
/// values); everywhere else the slider comes first.</param>
internal sealed record EffectsSection(string Title, string TitleObject, EffectSwitch? Switch = null, bool ResetsPadFirst = false);
