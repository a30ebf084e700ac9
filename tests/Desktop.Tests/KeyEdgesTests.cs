using SweetTrouble.Engine.Desktop;

namespace SweetTrouble.Desktop.Tests;

public class KeyEdgesTests
{
    // The device's view of one frame: its pressed and released edges (state now against the last
    // poll), whether the key is queued as pressed since then, and whether it is down now.
    [Theory]
    [InlineData(true, false, true, true, true, false)]    // went down and stays down
    [InlineData(false, true, false, false, false, true)]  // let go after being held
    [InlineData(false, false, true, false, true, true)]   // down and up between two polls: a whole tap
    [InlineData(false, false, false, true, false, false)] // held on, nothing new
    [InlineData(false, false, false, false, false, false)]
    public void A_tap_between_two_polls_still_gives_both_edges(bool pressedEdge, bool releasedEdge, bool queued, bool downNow,
        bool pressed, bool released)
    {
        Assert.Equal((pressed, released), KeyEdges.Of(pressedEdge, releasedEdge, queued, downNow));
    }
}
