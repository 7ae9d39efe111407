using System.Numerics;
using Lumtrax.Controller;
using Lumtrax.Platform.Animation;
using Lumtrax.Platform.Audio;
using Lumtrax.Platform.Controls;
using Lumtrax.Platform.Pictures;
using Lumtrax.Platform.Scenes;
using Lumtrax.Recorder;

namespace Lumtrax.Board;

/// <summary>"RECORD_PANEL", the records list inside the records menu: sliding in on "RECORD_PANEL_is_active",
/// a scroll view over the content "RecordsContent" that stacks the rows, and the row template
/// "Recording_Object" kept on a hidden shelf: thumbnail, name, time, status, progress, then the play, share
/// and delete buttons.</summary>
internal static class RecordsList
{
    public const float RowHeight = SequencerEngineScript.RowPitch - RowSpacing;
    private const float RowSpacing = 12;
    private const float Pad = 10;

    // Three rows fit the content as the scene starts; every record above the third grows it by one.
    private const float StartHeight = 3 * SequencerEngineScript.RowPitch;

    private static readonly Picture ShareIcon = new("ShareIcon") { Fill = Color.Clear, Icon = "share", IconColor = Colors.Cyan };
    private static readonly Picture DeleteIcon = new("DeleteIcon") { Fill = Color.Clear, Icon = "trash", IconColor = Colors.Orange };

    public static void Build(SceneObject menu, SequencerEngineScript controller, float x, float y, float width, float height)
    {
        var list = Ui.Rect(menu, "RECORD_PANEL", x, y, width, height);
        var animator = list.Add(new PanelAnimator());
        animator.AddBool(SequencerEngineScript.RecordListParameter);
        animator.BindSlide(SequencerEngineScript.RecordListParameter, list.Require<LayoutRect>(), new Vector2(-width - 2 * x, y), new Vector2(x, y));

        var scroll = Ui.Fill(list, "RecordsScroll");
        var content = Ui.Rect(scroll, "RecordsContent", 0, 0, width, StartHeight);
        content.Add(new VerticalStack { Spacing = RowSpacing });
        scroll.Add(new ScrollView { Content = content });
        controller.RECORD_PANEL = content;

        // Hidden, so the template itself is never drawn, found by name or run.
        var shelf = list.AddChild("RecordTemplates");
        shelf.Hide();
        controller.Recording_Object = Row(shelf, width);
    }

    private static SceneObject Row(SceneObject shelf, float width)
    {
        float inner = width - 2 * Pad;
        var row = Ui.Rect(shelf, "Recording_Object", 0, 0, width, RowHeight);
        Ui.Picture(row, Pictures.Row);
        var records = row.Add(new AudioRecords
        {
            Normal = Pictures.Flat,
            Pressed = RecordPanel.Pressed,
            Play = RecordPanel.PlayIcon,
            Stop = RecordPanel.StopIcon,
        });
        records.currentAsrc = row.Add(new AudioSource());

        Ui.Rect(row, "RecordThumbnail", Pad, Pad, inner, 150).Add(new TextureImage { Texture = NoThumbnail() });
        Ui.Label(row, "RecordName", Pad, 166, inner, 28, "", 20, Colors.Text, TextAlign.Left);
        records.time = Ui.Label(row, "RecordTime", Pad, 196, 140, 24, "0:00", 18, Colors.Dim, TextAlign.Left);
        records.info = Ui.Label(row, "RecordRowStatus", Pad + 150, 196, inner - 150, 24, "", 14, Colors.Orange, TextAlign.Right);
        records.playbackSli = Ui.Slider(row, "RecordProgress", Pad, 226, inner, 10, 0, 1, false, 0);
        records.playbackSli.Interactable = false;

        RowButton(row, records, "RecordPlayButton", 0, RecordPanel.PlayIcon, nameof(AudioRecords.PlayStopRecording));
        RowButton(row, records, "RecordShareButton", 1, ShareIcon, nameof(AudioRecords.Share));
        RowButton(row, records, "RecordDeleteButton", 2, DeleteIcon, nameof(AudioRecords.DELETE_AUDiO));
        return row;
    }

    // Each button: its face, then its icon as its second image.
    private static void RowButton(SceneObject row, AudioRecords records, string name, int slot, Picture icon, string handler)
    {
        var button = Ui.Button(row, name, Pad + slot * 130, 244, 120, 40, Pictures.Flat);
        Ui.Layer(button.Owner, name + "Icon", icon, 8).RaycastTarget = false;
        MainScene.Bind(button, records, handler);
    }

    // What a row shows until its thumbnail is loaded, and for good when it has none.
    private static Texture NoThumbnail()
    {
        var texture = new Texture(1, 1);
        texture.SetPixel(0, 0, Colors.Bar);
        texture.Apply();
        return texture;
    }
}
