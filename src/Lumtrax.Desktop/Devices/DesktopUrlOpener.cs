using System.ComponentModel;
using Lumtrax.Platform.Devices;
using Lumtrax.Platform.Storage;

namespace Lumtrax.Desktop.Devices;

/// <summary>Opens a URL with the desktop's opener, the URL passed as one argument.</summary>
internal sealed class DesktopUrlOpener(IProcessLauncher launcher, Log log) : IUrlOpener
{
    public void Open(string url)
    {
        ArgumentNullException.ThrowIfNull(url);
        log.Info("open URL " + url);
        try
        {
            launcher.Start("xdg-open", [url]);
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or IOException)
        {
            log.Info($"The URL could not be opened: {e.Message}");
        }
    }
}
