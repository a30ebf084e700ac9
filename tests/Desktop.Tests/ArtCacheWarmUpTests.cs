using SweetTrouble.Engine.Desktop;

namespace SweetTrouble.Desktop.Tests;

public class ArtCacheWarmUpTests
{
    // It runs on a worker while the window is still opening, where a graphics call has no context to
    // go to, and its caller swallows failures: one would silently leave the first scene change cold.
    [Fact]
    public void Runs_the_preload_stream_without_a_window_or_a_fault()
    {
        ArtCache.WarmUp();
        ArtCache.WarmUp();
    }
}
