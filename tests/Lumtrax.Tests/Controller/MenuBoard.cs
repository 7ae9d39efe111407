using Lumtrax.Controller;
using Lumtrax.Platform.Animation;
using Lumtrax.Platform.Hosting;
using Lumtrax.Tests.Scene;

namespace Lumtrax.Tests.Controller;

/// <summary>The main scene's <see cref="Board"/> with the menus' animator at hand, and the audio heard
/// frame by frame.</summary>
internal sealed class MenuBoard : IDisposable
{
    private readonly Board _board;

    /// <param name="alter">Changes the built scene before the controller starts on it.</param>
    public MenuBoard(Action<Lumtrax.Platform.Scenes.Scene>? alter = null)
    {
        _board = new Board(alter: alter);
        Host = _board.Host;
        Controller = _board.C;
        Menus = Host.Object("MenuElements").Require<PanelAnimator>();
    }

    public HeadlessHost Host { get; }
    public Engine Engine => Host.Engine;
    public SequencerEngineScript Controller { get; }
    public PanelAnimator Menus { get; }

    public void Click(string name) => Host.Click(name);

    public void Click(string name, int times)
    {
        for (int i = 0; i < times; i++) Host.Click(name);
    }

    /// <summary>Mixer mode on, then a press on the pad: its sequencer and effects panels open.</summary>
    public void OpenPad(int pad)
    {
        if (!Controller.MixerButtonBoolValue) Click("MixerButton");
        Click(PadName(pad));
    }

    public static string PadName(int pad) => "Button" + Board.N(pad);

    /// <summary>Calls a handler by name, as a control bound to it would, in the next frame.</summary>
    public void Call(string handler)
    {
        var action = Controller.GetHandler(handler);
        Engine.EnqueueInput(action);
        Host.Frames(1);
    }

    // Audio heard, left channel, one block of a frame's length rendered after every frame.
    private readonly List<float> _left = [];
    private float[] _block = [];

    public IReadOnlyList<float> Heard => _left;

    /// <summary>Frames at 1/60 s, each followed by the audio block that the frame's commands reach.</summary>
    public void Play(int frames)
    {
        int perFrame = Engine.Audio.SampleRate / 60;
        if (_block.Length != 2 * perFrame) _block = new float[2 * perFrame];
        for (int i = 0; i < frames; i++)
        {
            Host.Frames(1);
            Engine.Audio.Render(_block);
            for (int f = 0; f < perFrame; f++) _left.Add(_block[2 * f]);
        }
    }

    /// <summary>A press by name in the next frame, with its audio.</summary>
    public void PlayClick(string name)
    {
        Host.Press(name);
        Play(1);
    }

    /// <summary>The frame (1-based count of frames played) in which each sound heard from
    /// <paramref name="fromSample"/> on began: a rise above <paramref name="threshold"/> after silence.</summary>
    public List<long> OnsetFrames(float threshold = 0.05f, int fromSample = 0)
    {
        int perFrame = Engine.Audio.SampleRate / 60;
        var onsets = new List<long>();
        int quietRun = int.MaxValue;
        for (int i = fromSample; i < _left.Count; i++)
        {
            if (MathF.Abs(_left[i]) > threshold)
            {
                // A new sound only after a tenth of a frame of quiet.
                if (quietRun > perFrame / 10) onsets.Add(i / perFrame + 1);
                quietRun = 0;
            }
            else if (quietRun < int.MaxValue) quietRun++;
        }
        return onsets;
    }

    public void Dispose() => _board.Dispose();
}
