using Lumtrax.Platform.Hosting;

namespace Lumtrax.Tests.TestSupport;

internal static class HostWaits
{
    /// <summary>Steps frames until <paramref name="done"/> holds: files are decoded on the thread pool, in real time.</summary>
    public static void FramesUntil(this HeadlessHost host, Func<bool> done, string what)
    {
        var until = DateTime.UtcNow.AddSeconds(10);
        while (!done())
        {
            if (DateTime.UtcNow > until) throw new TimeoutException($"Waited in vain for {what}.");
            host.Frames(1);
            Thread.Sleep(1);
        }
    }
}
