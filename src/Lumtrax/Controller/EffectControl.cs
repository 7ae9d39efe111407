using Lumtrax.Platform.Controls;

namespace Lumtrax.Controller;

/// <summary>The controller's field that holds a control found at start-up.</summary>
internal delegate ref T ControlField<T>(SequencerEngineScript controller) where T : class;

/// <summary>A slider's range; whole-number sliders round every value set.</summary>
internal readonly record struct SliderRange(float Min, float Max, bool WholeNumbers = false);

/// <summary>What the panel's reset writes for one control, and where in the reset it does so. The scene
/// starts every control at these values too. Controls that share a step are written as one batch: every
/// slider, every pad value and every text in turn.</summary>
internal readonly record struct ResetValue(float Value, string Text, int Step);

/// <summary>One row of the effects table: a slider of the effects panel with its value text, its caption,
/// the value of the target pad it edits, and how listener, loader and reset write it.</summary>
/// <param name="Shown">The pad's value in the slider's units, as the loader sets it on the slider.</param>
/// <param name="Store">Writes a slider value to the pad, as the listener and the reset do.</param>
internal sealed record EffectControl(
    EffectsSection Section,
    string Slider, ControlField<Slider> SliderField,
    string Text, ControlField<TextLabel> TextField,
    string Caption, string CaptionText,
    SliderRange Range,
    Func<SequencerEngineScript, int, float> Shown,
    Action<SequencerEngineScript, int, float> Store,
    ValueText ListenerText,
    ValueText LoaderText,
    ResetValue Reset);
