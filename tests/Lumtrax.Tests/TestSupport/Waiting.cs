namespace Lumtrax.Tests.TestSupport;

/// <summary>Frames stepped until work off the main thread (a reload decoding on the thread pool) is seen done.</summary>
internal static class Waiting
{
    public static void Until(Func<bool> done, Action step, string what)
    {
        var until = DateTime.UtcNow.AddSeconds(10);
        while (!done())
        {
            if (DateTime.UtcNow > until) throw new TimeoutException($"Waited in vain for {what}.");
            step();
            Thread.Sleep(1);
        }
    }
}
