using System.Diagnostics;
using System.Runtime.CompilerServices;

namespace Lumtrax.Platform.Audio;

/// <summary>The thread that created the mixer, which owns everything of the audio engine but the render path.
/// In debug builds a main-thread-only member called from any other thread throws at once, so a wrong-thread
/// call fails in a test instead of racing the audio thread in a user's session; release builds check nothing.</summary>
internal sealed class ThreadGuard
{
    /// <summary>True where the checks are compiled in.</summary>
    internal static bool Checks { get; } =
#if DEBUG
        true;
#else
        false;
#endif

    private readonly int _owner = Environment.CurrentManagedThreadId;

    [Conditional("DEBUG")]
    internal void Check([CallerMemberName] string member = "")
    {
        int current = Environment.CurrentManagedThreadId;
        if (current != _owner)
            throw new InvalidOperationException(
                $"{member} belongs to the main thread (thread {_owner}) but was called on thread {current}.");
    }
}
