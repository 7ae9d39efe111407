using System.ComponentModel;
using Lumtrax.Platform.Devices;
using Lumtrax.Platform.Storage;

namespace Lumtrax.Desktop.Devices;

/// <summary>The desktop's nearest thing to a share sheet: a new mail with the subject, text and files
/// attached when xdg-email is there, else the folder of the first file opened in the file manager.
/// Every value goes to the helper as an argument of its own.</summary>
internal sealed class DesktopShareSheet(IProcessLauncher launcher, Log log) : IShareSheet
{
    public void Share(ShareRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        log.Info($"share \"{request.Title}\": subject \"{request.Subject}\", text \"{request.Text}\", files: {string.Join(", ", request.Files)}");
        try
        {
            if (launcher.Exists("xdg-email"))
            {
                var args = new List<string> { "--subject", request.Subject, "--body", request.Text };
                foreach (var file in request.Files)
                {
                    args.Add("--attach");
                    args.Add(file);
                }
                launcher.Start("xdg-email", args);
            }
            else if (request.Files.Count > 0 && Path.GetDirectoryName(Path.GetFullPath(request.Files[0])) is { Length: > 0 } folder)
            {
                launcher.Start("xdg-open", [folder]);
            }
            else
            {
                log.Info("Nothing to share with: xdg-email is missing and no file was given.");
            }
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or IOException)
        {
            log.Info($"The share request could not be handed on: {e.Message}");
        }
    }
}
