using System.Globalization;
using Lumtrax.Platform.Controls;
using Lumtrax.Platform.Pictures;
using Lumtrax.Platform.Tasks;

namespace Lumtrax.Controller;

// What a firing step shows: the pad sounds and flashes, and its step light turns green for one step
// time. Each leaves one unnamed reset task behind that puts the picture back. The resets are made once
// and kept, so a step allocates nothing.
public sealed partial class SequencerEngineScript
{
    public const float FlashSeconds = 0.07f;

    // Given by the scene: a pad's resting and flashed picture.
    public Picture? Pad, PadPrsd;

    private readonly Action[] _flashResets = new Action[PadSlots];
    // Per step light: the image its reset was made for, and the reset.
    private readonly (Image? Light, Action? Reset)[] _lightResets = new (Image?, Action?)[StepSlots];

    private void RegisterStepHitHandlers()
    {
        for (int n = 1; n <= PadCount; n++)
        {
            int pad = n;
            Handler("Button" + pad.ToString(CultureInfo.InvariantCulture) + "Effect", () => ButtonEffect(pad));
            _flashResets[pad] = () => ButtonDefaultSprite(pad);
        }
    }

    /// <summary>Step hit: plays pad <paramref name="pad"/> and flashes it.</summary>
    internal void ButtonEffect(int pad)
    {
        PadSource[pad].Play();
        PAD[pad].Image!.Picture = PadPrsd;
        StartCoroutine(Wait.Seconds(FlashSeconds), _flashResets[pad]);
    }

    private void ButtonDefaultSprite(int pad) => PAD[pad].Image!.Picture = Pad;

    /// <summary>Lights step light <paramref name="WhichStep"/> for one step time of <paramref name="WhichPad"/>.</summary>
    internal void LightFunction(int WhichPad, int WhichStep)
    {
        var light = SeqencerLED[WhichStep];
        light.Picture = Green;
        StartCoroutine(Wait.Seconds(SeqBeatTime[WhichPad]), BlueLed(WhichStep, light));
    }

    /// <summary>The light reset of step <paramref name="step"/>: turns <paramref name="CurrentImage"/> blue.</summary>
    private Action BlueLed(int step, Image CurrentImage)
    {
        var (made, reset) = _lightResets[step];
        if (reset is not null && ReferenceEquals(made, CurrentImage)) return reset;
        reset = NewLightReset(CurrentImage);
        _lightResets[step] = (CurrentImage, reset);
        return reset;
    }

    // Apart from BlueLed, whose every call would otherwise allocate the captured image's closure.
    private Action NewLightReset(Image light) => () => light.Picture = Blue;
}
