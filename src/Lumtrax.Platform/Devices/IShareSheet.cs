namespace Lumtrax.Platform.Devices;

/// <summary>One request to the system share sheet.</summary>
public sealed record ShareRequest(string Subject, string Text, string Title, IReadOnlyList<string> Files);

public interface IShareSheet
{
    void Share(ShareRequest request);
}
