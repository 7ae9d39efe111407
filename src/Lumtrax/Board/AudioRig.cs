using System.Globalization;
using Lumtrax.Controller;
using Lumtrax.Platform.Audio;
using Lumtrax.Platform.Scenes;

namespace Lumtrax.Board;

/// <summary>"MainCamera" and its audio sources in hierarchy order: the 32 pad sources, each with its six
/// filters on its own object, then the records player and the custom-kit player.</summary>
internal static class AudioRig
{
    public const string SourcesTag = "Audiosources";

    public static void Build(Scene scene)
    {
        var camera = scene.CreateObject("MainCamera");
        for (int pad = 1; pad <= SequencerEngineScript.PadCount; pad++)
        {
            var obj = camera.AddChild("PadSource" + pad.ToString(CultureInfo.InvariantCulture));
            obj.Tag = SourcesTag;
            var source = obj.Add(new AudioSource());
            obj.Add(new AudioLowPassFilter());
            obj.Add(new AudioHighPassFilter());
            obj.Add(new AudioEchoFilter());
            obj.Add(new AudioDistortionFilter());
            obj.Add(new AudioChorusFilter());
            // The reverb starts on the preset its slider first shows, so switching it on is heard.
            obj.Add(new AudioReverbFilter { ReverbPreset = AudioReverbPreset.SewerPipe });
            source.Clip = PadClip(pad);
            if (source.Clip is null) scene.Engine.Log.Info($"Built-in sample {SampleNames.Resource(1, pad)} could not be read; pad {pad} starts silent.");
        }
        camera.AddChild("RecordsPlayer").Add(new AudioSource());
        camera.AddChild("CustomKitPlayer").Add(new AudioSource());
    }

    /// <summary>Pad k starts with pack 1's sample k; null when the built-in sample cannot be read.</summary>
    internal static AudioClip? PadClip(int pad) => BuiltInSamples.Load(SampleNames.Number(1, pad));
}
