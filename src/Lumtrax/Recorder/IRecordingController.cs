namespace Lumtrax.Recorder;

/// <summary>What the recorder asks of the scene controller (the behaviour on "SequencerEngine") once a
/// record's file is written or cropped: its thumbnail, the post-recording panel and its row in the list.</summary>
public interface IRecordingController
{
    /// <summary>Saves the record's thumbnail a quarter of a second later.</summary>
    void SAVE_TEXTURE2D(string NAME);

    /// <summary>Opens the post-recording panel.</summary>
    void RECORD_PANEL_ON();

    /// <summary>Adds a row for the record: its file name, its path and its record name.</summary>
    void Kaydi_Listeye_Ekle(string fileName, string filePath, string recordName);
}
