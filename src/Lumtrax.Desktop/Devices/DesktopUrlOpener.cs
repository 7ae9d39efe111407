using System.ComponentModel;
using Lumtrax.Platform.Devices;
using Lumtrax.Platform.Storage;

namespace Lumtrax.Desktop.Devices;

/// <summary>Opens a URL with the desktop's opener, the URL passed as one argument. The opener may find
/// nothing that handles the link (a store link on a desktop): it then ends with a failure status, which
/// is logged from the main thread; nothing else comes of it.</summary>
internal sealed class DesktopUrlOpener(IProcessLauncher launcher, Log log) : IUrlOpener
{
    private readonly List<(string Url, Task<int> Exit)> _running = [];

    public void Open(string url)
    {
        ArgumentNullException.ThrowIfNull(url);
        log.Info("open URL " + url);
        try
        {
            _running.Add((url, launcher.Start("xdg-open", [url])));
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or IOException)
        {
            log.Info($"The URL could not be opened: {e.Message}");
        }
    }

    /// <summary>Main thread, once a frame: logs each opener that has ended without opening its URL. An
    /// opener that stays (a browser it started in the foreground) is simply left running.</summary>
    public void ReportEnded()
    {
        if (_running.Count == 0) return;
        foreach (var (url, exit) in _running)
        {
            if (!exit.IsCompleted) continue;
            if (exit.IsCompletedSuccessfully && exit.Result == 0) continue;
            string why = exit.IsCompletedSuccessfully ? $"xdg-open ended with status {exit.Result}" : exit.Exception?.GetBaseException().Message ?? "xdg-open failed";
            log.Info($"The URL could not be opened: {url} ({why}).");
        }
        _running.RemoveAll(r => r.Exit.IsCompleted);
    }
}
