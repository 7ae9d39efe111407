/*
 * Feeds AppPauseWatch window states one after another and checks its three-way answer: true when
 * the app goes from active to paused, false when it comes back, null when nothing changed.
 */
using Lumtrax.Desktop.Input;

namespace Lumtrax.Tests.Desktop.Input;

public class AppPauseWatchTests
{
    [Fact]
    public void Minimising_or_losing_focus_pauses_once_and_coming_back_resumes_once()
    {
        var watch = new AppPauseWatch();
        Assert.Null(watch.Update(minimised: false, focused: true));
        Assert.True(watch.Update(minimised: false, focused: false));
        Assert.Null(watch.Update(minimised: true, focused: false));
        Assert.Null(watch.Update(minimised: true, focused: false));
        Assert.False(watch.Update(minimised: false, focused: true));
        // Focus is still held here, so minimising alone is enough to pause.
        Assert.True(watch.Update(minimised: true, focused: true));
        Assert.False(watch.Update(minimised: false, focused: true));
    }
}
