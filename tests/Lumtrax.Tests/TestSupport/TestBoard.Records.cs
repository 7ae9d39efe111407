using Lumtrax.Platform.Controls;
using Lumtrax.Platform.Pictures;
using Lumtrax.Platform.Storage;
using Lumtrax.Recorder;
using Lumtrax.Tests.Platform.Audio.Wav;

namespace Lumtrax.Tests.TestSupport;

// The records list and the recorder panel: rows as the list shows them, their controls pressed by name,
// and recordings and thumbnails written into a data folder as earlier runs left them.
internal sealed partial class TestBoard
{
    public BasicAudio Panel => (BasicAudio)C.basicAudio!;

    /// <summary>The rows the list shows, in list order.</summary>
    public List<AudioRecords> Rows =>
        C.RECORD_PANEL!.Children.Where(c => c.Shown).Select(c => c.Get<AudioRecords>()).OfType<AudioRecords>().ToList();

    /// <summary>The record names the list shows, sorted.</summary>
    public List<string> RowNames => Rows.Select(r => r.Owner.FindInHierarchy<TextLabel>()!.Text).Order(StringComparer.Ordinal).ToList();

    public AudioRecords RowOf(int n) => Rows.Single(r => r.AudioFileName == RecordNames.FileOf(n));

    public float ContentHeight => C.RECORD_PANEL!.Require<LayoutRect>().Size.Y;

    public ScrollView ListScroll => Host.Object("RECORD_PANEL").FindInHierarchy<ScrollView>()!;

    /// <summary>A press on one of the row's own buttons ("RecordPlayButton", "RecordShareButton",
    /// "RecordDeleteButton") and the frame in which it fires.</summary>
    public void ClickInRow(AudioRecords row, string button)
    {
        var control = (row.Owner.FindDescendant(button) ?? throw new InvalidOperationException($"The row has no \"{button}\"."))
            .Require<Button>();
        Engine.EnqueueInput(control.Press);
        Frames(1);
    }

    /// <summary>A press in the row and the audio after it, one block per frame.</summary>
    public void PlayClickInRow(AudioRecords row, string button)
    {
        var control = row.Owner.FindDescendant(button)!.Require<Button>();
        Engine.EnqueueInput(control.Press);
        Play(1);
    }

    /// <summary>The picture the row shows as its thumbnail.</summary>
    public static Texture? ThumbnailOf(AudioRecords row) => row.Owner.FindInHierarchy<TextureImage>()!.Texture;

    /// <summary>A take as the record button makes it: the recorder panel's start, <paramref name="frames"/>
    /// of the mix, its stop. Returns the record name it was written under.</summary>
    public string RecordTake(int frames = 4800)
    {
        Engine.EnqueueInput(Panel.GetHandler(nameof(BasicAudio.ListenerStartStop)));
        Frames(1);
        Render(frames);
        string name = Panel.CheckFileNameV2(BasicAudio.RecordBase);
        Engine.EnqueueInput(Panel.GetHandler(nameof(BasicAudio.ListenerStartStop)));
        Frames(1);
        return name;
    }

    /// <summary>Waits until the list shows a row for <paramref name="recordName"/> that was not there before.</summary>
    public AudioRecords WaitForNewRow(string recordName, IReadOnlyCollection<AudioRecords>? before = null)
    {
        string file = recordName + RecordNames.Extension;
        AudioRecords? found = null;
        FramesUntil(() => (found = Rows.FirstOrDefault(r => r.AudioFileName == file && (before is null || !before.Contains(r)))) is not null,
            "a row for " + recordName);
        return found!;
    }

    /// <summary>Writes record <paramref name="n"/>'s WAV file: <paramref name="frames"/> frames of a quiet
    /// square wave, 16-bit stereo at <paramref name="rate"/>.</summary>
    public static void WriteRecording(DataFolder data, int n, int frames = 4800, uint rate = 48_000)
    {
        var samples = new short[2 * frames];
        for (int i = 0; i < samples.Length; i++) samples[i] = (short)((i / 2 / 24 % 2 == 0) ? 3000 : -3000);
        data.WriteAll(RecordNames.FileOf(n), WavBuilder.Pcm16(2, rate, samples));
    }

    /// <summary>Writes record <paramref name="n"/>'s thumbnail: a PNG of <paramref name="width"/> × <paramref name="height"/>.</summary>
    public static void WriteThumbnail(DataFolder data, int n, int width, int height)
    {
        var picture = new Texture(width, height);
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
                picture.SetPixel(x, y, new Color(x / (float)width, y / (float)height, 0.5f));
        picture.Apply();
        data.WriteAll(RecordNames.Of(n), Png.Encode(picture));
    }
}
