/*
 * Exercises the loading of WAV clips from disk and the reading and writing of clip samples.
 * LoadFileAsync hands back a ClipLoad and decodes in the background, so the tests pass it through
 * Await before they read Clip or Error; a failed load ends with an Error and a null Clip.
 * LoadResource instead returns the clip directly, or null. The files live in a folder made by the
 * constructor and deleted by Dispose.
 */
using Lumtrax.Platform.Audio;
using Lumtrax.Tests.Platform.Audio.Wav;

namespace Lumtrax.Tests.Platform.Audio;

public sealed class AudioClipsTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so the GUID gives every test its own folder and
    /// parallel runs cannot collide.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "lumtrax-clips-" + Guid.NewGuid().ToString("N"));

    public AudioClipsTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private static ClipLoad Await(ClipLoad load)
    {
        // The decode runs on the thread pool; a frame loop would poll IsDone the same way.
        SpinWait.SpinUntil(() => load.IsDone, TimeSpan.FromSeconds(10));
        Assert.True(load.IsDone);
        return load;
    }

    [Fact]
    public void A_recording_loads_by_its_file_URL_even_with_spaces_and_parentheses()
    {
        var path = Path.Combine(_dir, "Audio Recording (1).wav");
        File.WriteAllBytes(path, WavBuilder.Pcm16(2, 48_000, 100, -100, 200, -200));
        var load = Await(AudioClips.LoadFileAsync("file://" + path));
        Assert.Null(load.Error);
        Assert.NotNull(load.Clip);
        Assert.Equal(("Audio Recording (1)", 2, 2), (load.Clip.Name, load.Clip.Samples, load.Clip.Channels));
    }

    [Fact]
    public void An_escaped_file_URL_and_a_plain_path_load_too()
    {
        var path = Path.Combine(_dir, "a b.wav");
        File.WriteAllBytes(path, WavBuilder.Pcm16(1, 48_000, 1));
        // AbsoluteUri writes the space as %20, so the loader must unescape it to find the file.
        Assert.NotNull(Await(AudioClips.LoadFileAsync(new Uri(path).AbsoluteUri)).Clip);
        Assert.NotNull(Await(AudioClips.LoadFileAsync(path)).Clip);
    }

    [Theory]
    [InlineData("missing.wav", null, "File not found")]
    [InlineData("broken.wav", "not a wav file at all", "no RIFF WAVE header")]
    public void A_failed_load_is_done_with_an_error_and_no_clip(string name, string? content, string says)
    {
        var path = Path.Combine(_dir, name);
        if (content is not null) File.WriteAllText(path, content);
        var load = Await(AudioClips.LoadFileAsync("file://" + path));
        Assert.Null(load.Clip);
        Assert.Contains(says, load.Error);
    }

    [Fact]
    public void A_remote_URL_is_refused()
    {
        var load = Await(AudioClips.LoadFileAsync("http://example.invalid/a.wav"));
        Assert.Null(load.Clip);
        Assert.Contains("Only local files", load.Error);
    }

    [Fact]
    public void Built_in_clips_are_found_by_resource_path_under_the_resource_root()
    {
        Directory.CreateDirectory(Path.Combine(_dir, "samples", "samplea"));
        File.WriteAllBytes(Path.Combine(_dir, "samples", "samplea", "y1.wav"), WavBuilder.Pcm16(1, 44_100, 1, 2, 3));
        File.WriteAllText(Path.Combine(_dir, "samples", "samplea", "bad.wav"), "nope");
        var clip = AudioClips.LoadResource("samplea/y1", _dir);
        Assert.NotNull(clip);
        Assert.Equal(("y1", 3, 44_100), (clip.Name, clip.Samples, clip.Frequency));
        Assert.Null(AudioClips.LoadResource("samplea/zz", _dir));
        Assert.Null(AudioClips.LoadResource("samplea/bad", _dir));
        // From the samples folder this path leads back to the y1.wav that exists, so null shows
        // that climbing out is refused, not that a file is missing.
        Assert.Null(AudioClips.LoadResource("../samples/samplea/y1", _dir));
        Assert.Null(AudioClips.LoadResource("", _dir));
    }

    [Fact]
    public void The_default_resource_root_is_the_assets_folder_beside_the_program()
    {
        Assert.Equal(Path.Combine(AppContext.BaseDirectory, "assets"), AudioClips.ResourceRoot);
    }

    [Fact]
    public void Clip_data_is_read_and_written_from_a_frame_offset()
    {
        var clip = AudioClip.Create("c", 4, 2, 48_000);
        // Offsets count frames, not values: with two channels, frame 1 is index 2, so the four
        // values fill indexes 2 to 5.
        Assert.True(clip.SetData(new[] { 1f, 2f, 3f, 4f }, 1));
        var data = new float[8];
        Assert.True(clip.GetData(data, 0));
        Assert.Equal(new[] { 0f, 0f, 1f, 2f, 3f, 4f, 0f, 0f }, data);
        // Frame 3 is the last, at index 6, so two of the four values fit; the rest are dropped and
        // the call still returns true.
        Assert.True(clip.SetData(new[] { 9f, 9f, 9f, 9f }, 3));
        clip.GetData(data, 0);
        Assert.Equal(new[] { 0f, 0f, 1f, 2f, 3f, 4f, 9f, 9f }, data);
        Assert.False(clip.GetData(data, 5));
        Assert.Equal(4 / 48_000f, clip.Length);
    }
}
