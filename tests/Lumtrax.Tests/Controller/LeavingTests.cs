/*
 * Checks that leaving the board by the routes named in WaysOut saves what is still unsaved: a
 * preference whose earlier save failed, and a take that is still recording. Leave turns a route's
 * name into clicks or engine calls, so the two theories run once per route on a fresh board. They
 * bring the board into an unsaved state, leave, and then read the result back from disk rather
 * than from the controller. The closing fact covers the opposite case, where nothing is pending
 * and the file must stay untouched.
 */
using Lumtrax.Board;
using Lumtrax.Controller;
using Lumtrax.Platform.Audio;
using Lumtrax.Platform.Audio.Wav;
using Lumtrax.Platform.Storage;
using Lumtrax.Recorder;
using Lumtrax.Tests.TestSupport;

namespace Lumtrax.Tests.Controller;

/// <summary>Every way out of the board runs the controller's leaving code first. Shown here by a preference
/// whose save failed while its folder could not be made: only a flush on the way out gets it to the file.</summary>
public sealed class LeavingTests
{
    public static TheoryData<string> WaysOut =>
    [
        "the quit dialog's Quit", "the rate dialog's Quit", "the rate dialog's Rate and quit",
        "the host's quit (window closed or a termination signal)", "a scene reload", "a scene reload asked inside a frame",
    ];

    /// <summary>
    /// The names must match WaysOut letter for letter: a route added there without a case here ends
    /// in the exception instead of passing without having left.
    /// </summary>
    private static void Leave(TestBoard board, string way)
    {
        switch (way)
        {
            case "the quit dialog's Quit": board.C.QuitPanel.Show(); board.Click("QuitYesButton"); break;
            case "the rate dialog's Quit": board.Click("RateQuitButton"); break;
            case "the rate dialog's Rate and quit": board.Click("RateAndQuitButton"); break;
            case "the host's quit (window closed or a termination signal)": board.Engine.Quit(); break;
            case "a scene reload": board.Engine.LoadScene(MainScene.Index); break;
            case "a scene reload asked inside a frame":
                // Queued as input, the reload is asked for while a frame is running, and so it
                // needs the one frame below to happen at all.
                board.Engine.EnqueueInput(() => board.Engine.LoadScene(MainScene.Index));
                board.Frames(1);
                break;
            default: throw new ArgumentOutOfRangeException(nameof(way), way, null);
        }
    }

    [Theory]
    [MemberData(nameof(WaysOut))]
    public void Each_way_out_writes_a_preference_whose_save_had_failed_and_a_quit_ends_the_app(string way)
    {
        string root = TestData.FreshFolder().Path;
        Directory.CreateDirectory(root);
        // A file where the store's folder belongs: saves fail until it goes.
        string blocker = Path.Combine(root, "config");
        File.WriteAllText(blocker, "");
        string path = Path.Combine(blocker, "preferences");
        using var board = new TestBoard(preferences: new Preferences(path));

        board.Back();
        board.Click("RateYesButton");
        board.Frames(30);
        // Proves that the save really failed; otherwise the check after leaving could pass without
        // any flush.
        Assert.False(File.Exists(path));
        // With the blocking file gone the folder can be made, so the flush on leaving has to
        // create it as well as write the file.
        File.Delete(blocker);

        var controller = board.C;
        Leave(board, way);

        // A second store on the same path has to load the value from the file, so a value held
        // only in the first store's memory would not pass.
        Assert.Equal(1, new Preferences(path).GetInt(SequencerEngineScript.RateOfferPreference));
        bool reload = way.StartsWith("a scene reload", StringComparison.Ordinal);
        Assert.Equal(!reload, board.Engine.QuitRequested);
        if (reload)
        {
            var fresh = board.Host.Scene.FindRequired(SequencerEngineScript.ObjectName).Require<SequencerEngineScript>();
            Assert.NotSame(controller, fresh);
            Assert.False(board.Host.IsShown("RatePanel"));
        }
    }

    [Theory]
    [MemberData(nameof(WaysOut))]
    public void Each_way_out_writes_an_open_take_under_the_next_record_name(string way)
    {
        using var board = new TestBoard();
        board.Back();
        board.Click("RateYesButton");
        board.Click("RecButton");
        board.PressPad(1);
        board.Play(30);
        Assert.True(board.C.Recording);

        Leave(board, way);

        string file = board.FileOf(BasicAudio.RecordBase + " (1)");
        Assert.True(File.Exists(file), "the open take was lost");
        var clip = WavReader.Read(File.ReadAllBytes(file), "take");
        // The half second of the mix played since the press, the pad's hit in it.
        Assert.InRange(clip.Samples, 48_000 * 4 / 10, 48_000 * 6 / 10);
        float[] data = new float[clip.Samples * clip.Channels];
        clip.GetData(data, 0);
        Assert.True(Signal.Peak(data) > 0.05f, "the take holds no sound");
    }

    [Fact]
    public void A_quit_with_every_save_already_made_leaves_the_file_as_it_was()
    {
        string path = Path.Combine(TestData.FreshFolder().Path, "preferences");
        using var board = new TestBoard(preferences: new Preferences(path));
        board.Back();
        board.Click("RateYesButton");
        var written = File.GetLastWriteTimeUtc(path);
        // Set back a day so that a rewrite would show even if it came within the resolution of the
        // file clock.
        File.SetLastWriteTimeUtc(path, written.AddDays(-1));
        board.Click("RateQuitButton");
        Assert.True(board.Engine.QuitRequested);
        Assert.Equal(written.AddDays(-1), File.GetLastWriteTimeUtc(path));
    }
}
