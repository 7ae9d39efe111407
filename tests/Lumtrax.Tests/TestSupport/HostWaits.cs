using Lumtrax.Platform.Hosting;

namespace Lumtrax.Tests.TestSupport;

internal static class HostWaits
{
    /// <summary>Steps frames until <paramref name="done"/> holds: files are decoded on the thread pool, in real time.</summary>
    public static void FramesUntil(this HeadlessHost host, Func<bool> done, string what) =>
        Waiting.Until(done, () => host.Frames(1), what);
}
