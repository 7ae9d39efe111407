namespace Lumtrax.Platform.Devices;

/// <summary>Opens a URL with the desktop's opener.</summary>
public interface IUrlOpener
{
    void Open(string url);
}
