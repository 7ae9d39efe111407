using System.Globalization;
using Lumtrax.Controller;
using Lumtrax.Platform.Audio;
using Lumtrax.Platform.Scenes;

namespace Lumtrax.Scene;

/// <summary>"MainCamera" and its audio sources in hierarchy order: the 32 pad sources, each with its six
/// filters on its own object, then the records player and the custom-kit player.</summary>
internal static class AudioRig
{
    public const string SourcesTag = "Audiosources";

    public static void Build(Platform.Scenes.Scene scene)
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
            obj.Add(new AudioReverbFilter());
            source.Clip = PadClip(pad);
        }
        camera.AddChild("RecordsPlayer").Add(new AudioSource());
        camera.AddChild("CustomKitPlayer").Add(new AudioSource());
    }

    /// <summary>Pad k starts with pack 1's sample k; a sample that cannot be read gives way to a short
    /// tone, so the pad still sounds.</summary>
    internal static AudioClip PadClip(int pad)
    {
        string path = SampleNames.Resource(1, pad);
        return AudioClips.LoadResource(path) ?? StandInTone(path[(path.IndexOf('/', StringComparison.Ordinal) + 1)..], pad);
    }

    private const int StandInRate = 48_000;
    private const float StandInSeconds = 0.25f;

    /// <summary>A decaying sine, a semitone higher for each pad from A2 up.</summary>
    internal static AudioClip StandInTone(string name, int pad)
    {
        int frames = (int)(StandInRate * StandInSeconds);
        var clip = AudioClip.Create(name, frames, 1, StandInRate);
        var data = new float[frames];
        double hz = 110 * Math.Pow(2, (pad - 1) / 12.0);
        for (int i = 0; i < frames; i++)
        {
            double t = (double)i / StandInRate;
            data[i] = (float)(0.6 * Math.Exp(-t * 14) * Math.Sin(2 * Math.PI * hz * t));
        }
        clip.SetData(data, 0);
        return clip;
    }
}
