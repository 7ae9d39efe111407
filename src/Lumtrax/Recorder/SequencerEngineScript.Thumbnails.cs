using Lumtrax.Platform.Controls;
using Lumtrax.Platform.Pictures;
using Lumtrax.Platform.Tasks;

namespace Lumtrax.Controller;

// Thumbnails: a copy of what Rawimage shows a quarter of a second after a recording is written or
// cropped, stored as PNG bytes under the record name (no extension) and loaded into each row's image.
public sealed partial class SequencerEngineScript
{
    public const float ThumbnailDelay = 0.25f;

    /// <summary>Thumbnails are pictures of a view; a file far past any of them is not one.</summary>
    public const int MaxThumbnailBytes = 32 * 1024 * 1024;

    /// <summary>Saves the thumbnail a quarter of a second later, under the name given last by then.</summary>
    public void SAVE_TEXTURE2D(string NAME)
    {
        TEXTURE_NAME = NAME;
        Invoke(nameof(SET_TEXTURE2D_READY), ThumbnailDelay);
    }

    public void SET_TEXTURE2D_READY()
    {
        if (Rawimage?.Texture is not { } shown || TEXTURE_NAME is not { } name) return;
        SaveTextureToFile(TextureToTexture2D(shown), name);
    }

    /// <summary>A readable copy of <paramref name="texture"/> of its own size, read back from a render target.</summary>
    public Texture TextureToTexture2D(Texture texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        var copy = Engine.Pictures.Render(texture, texture.Width, texture.Height);
        load_s01_texture = copy;
        return copy;
    }

    /// <summary>Writes the picture as PNG over the file of that name, through a temporary file and a rename.</summary>
    public void SaveTextureToFile(Texture texture, string filename)
    {
        ArgumentNullException.ThrowIfNull(texture);
        try
        {
            Engine.Data.WriteAll(filename, Png.Encode(texture));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Engine.Log.Info($"The thumbnail \"{filename}\" could not be saved: {e.Message}");
        }
    }

    /// <summary>The load of a row's thumbnail, not yet started: the file is read after a quarter of a second and
    /// shown a quarter of a second after that. A file that is missing, unreadable or not a PNG leaves the
    /// image as it was.</summary>
    public IEnumerator<Wait> LoadTextureToFileV2(TextureImage txtr, string txtr_File)
    {
        ArgumentNullException.ThrowIfNull(txtr);
        ArgumentNullException.ThrowIfNull(txtr_File);
        return LoadThumbnail(txtr, txtr_File);
    }

    private IEnumerator<Wait> LoadThumbnail(TextureImage txtr, string name)
    {
        yield return Wait.Seconds(ThumbnailDelay);
        var picture = ReadThumbnail(name);
        if (picture is null) yield break;
        yield return Wait.Seconds(ThumbnailDelay);
        txtr.Texture = picture;
    }

    private Texture? ReadThumbnail(string name)
    {
        try
        {
            var bytes = Engine.Data.ReadSmall(name, MaxThumbnailBytes, out _);
            return bytes is null ? null : Png.Decode(bytes);
        }
        catch (Exception e) when (e is PngFormatException or ArgumentException)
        {
            // The decoder leaves nothing to show: the row keeps the template's picture.
            return null;
        }
    }
}
