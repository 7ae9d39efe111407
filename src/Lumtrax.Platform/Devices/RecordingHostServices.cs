namespace Lumtrax.Platform.Devices;

/// <summary>A URL opener and share sheet that only record what they were asked, for headless runs.</summary>
public sealed class RecordingHostServices : IUrlOpener, IShareSheet
{
    public List<string> OpenedUrls { get; } = [];
    public List<ShareRequest> Shares { get; } = [];

    public void Open(string url) => OpenedUrls.Add(url);
    public void Share(ShareRequest request) => Shares.Add(request);
}
