using System.Globalization;
using Lumtrax.Platform.Controls;
using Lumtrax.Platform.Pictures;
using Lumtrax.Platform.Tasks;

namespace Lumtrax.Controller;

// What a firing step shows: the pad sounds and flashes, and its step light turns green for one step
// time. Each leaves one unnamed reset task behind that puts the picture back.
public sealed partial class SequencerEngineScript
{
    public const float FlashSeconds = 0.07f;

    // Given by the scene: a pad's resting and flashed picture.
    public Picture? Pad, PadPrsd;

    private void RegisterStepHitHandlers()
    {
        for (int n = 1; n <= PadCount; n++)
        {
            int pad = n;
            Handler("Button" + pad.ToString(CultureInfo.InvariantCulture) + "Effect", () => ButtonEffect(pad));
        }
    }

    /// <summary>Step hit: plays pad <paramref name="pad"/> and flashes it.</summary>
    internal void ButtonEffect(int pad)
    {
        PadSource[pad].Play();
        PAD[pad].Image!.Picture = PadPrsd;
        StartCoroutine(ButtonDefaultSprite(pad));
    }

    private IEnumerator<Wait> ButtonDefaultSprite(int pad)
    {
        yield return Wait.Seconds(FlashSeconds);
        PAD[pad].Image!.Picture = Pad;
    }

    /// <summary>Lights step light <paramref name="WhichStep"/> for one step time of <paramref name="WhichPad"/>.</summary>
    internal void LightFunction(int WhichPad, int WhichStep)
    {
        var light = SeqencerLED[WhichStep];
        light.Picture = Green;
        StartCoroutine(BlueLed(light, SeqBeatTime[WhichPad]));
    }

    private IEnumerator<Wait> BlueLed(Image CurrentImage, float time)
    {
        yield return Wait.Seconds(time);
        CurrentImage.Picture = Blue;
    }
}
