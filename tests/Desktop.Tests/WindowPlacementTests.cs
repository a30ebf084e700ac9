/*
 * Checks how a stored window placement becomes an open window and comes back again. The first
 * tests call FitTo on made-up monitors and need no display. The next ones open a real window
 * through WindowRun, run a few frames and compare what the window reports with what was asked for.
 * The last runs the whole host twice over one data folder through Start, where a FrameProbe acts
 * at chosen frames and ends each run.
 */
using Raylib_cs;
using SweetTrouble.Engine;
using SweetTrouble.Engine.Desktop;

namespace SweetTrouble.Desktop.Tests;

/// <summary>
/// Start opens its window without taking WindowRun's lock, so this collection is what keeps it
/// apart from other window tests.
/// </summary>
[Collection("window")]
public class WindowPlacementTests
{
    /// <summary>
    /// The second monitor touches the first one's right edge and is 56 pixels shorter, so x picks
    /// the monitor and a y from 1024 to 1079 lies on the first alone.
    /// </summary>
    static readonly MonitorArea[] TwoMonitors = { new(0, 0, 1920, 1080), new(1920, 0, 1280, 1024) };

    /// <summary>
    /// Centring uses the first monitor: 900x560 lands at (1920 - 900) / 2 = 510 and (1080 - 560) /
    /// 2 = 260. Size is held between 320x180 and the size of the monitor the window is on.
    /// </summary>
    [Theory]
    [InlineData(100, 80, 900, 560, 100, 80, 900, 560)]       // where it was: kept
    [InlineData(2100, 200, 900, 560, 2100, 200, 900, 560)]   // on the second monitor: kept there
    [InlineData(1880, 500, 900, 560, 1880, 500, 900, 560)]   // mostly off, a corner still to grab: kept
    [InlineData(5000, 300, 900, 560, 510, 260, 900, 560)]    // right of every monitor: centred on the first
    [InlineData(-3000, -3000, 900, 560, 510, 260, 900, 560)] // a monitor unplugged above-left
    [InlineData(2000, 1100, 800, 600, 560, 240, 800, 600)]   // below the second monitor
    [InlineData(10, 10, 5000, 4000, 10, 10, 1920, 1080)]     // bigger than the monitor: the monitor's size
    [InlineData(2000, 10, 5000, 4000, 2000, 10, 1280, 1024)] // the second monitor's size when it is there
    [InlineData(10, 10, 40, 0, 10, 10, 320, 180)]            // a stored size gone wrong: the smallest window
    public void A_stored_placement_is_fitted_to_the_monitors_there_are(int x, int y, int w, int h, int ex, int ey, int ew, int eh)
    {
        var fit = new WindowPlacement(x, y, w, h, true).FitTo(TwoMonitors);
        Assert.Equal(new WindowPlacement(ex, ey, ew, eh, true), fit);
    }

    /// <summary>
    /// 7x8 is below the smallest window, yet it must come back unchanged: with no monitors neither
    /// the size nor the position is touched.
    /// </summary>
    [Fact]
    public void Without_monitors_the_placement_is_left_as_it_is() =>
        Assert.Equal(new WindowPlacement(5, 6, 7, 8, false), new WindowPlacement(5, 6, 7, 8, false).FitTo([]));

    static WindowOptions Opening(WindowPlacement p) => new() { FixedTimeStep = true, Audio = false, Paced = false, Placement = p };

    static Runtime Empty()
    {
        var rt = new Runtime(new MemorySettingsStore(), new Log { Console = null });
        rt.Scenes.Register("empty", r => _ = new SceneObject("nothing", r));
        rt.Scenes.LoadNow("empty");
        return rt;
    }

    [WindowFact]
    public void The_window_opens_where_it_was_left_and_reports_that_place_back()
    {
        // The expected position depends on the real monitor, which is read inside a running
        // window, so a first window is opened and closed just for that.
        var monitor = WindowRun.With(Empty(), _ => GameWindow.Monitors()[0], new WindowOptions { Audio = false, Paced = false });
        var wanted = new WindowPlacement(monitor.X + 60, monitor.Y + 40, 900, 520, false);
        var (size, placement) = WindowRun.With(Empty(), w =>
        {
            WindowRun.Frames(w, 3);
            return ((Raylib.GetScreenWidth(), Raylib.GetScreenHeight()), w.Placement);
        }, Opening(wanted));
        Assert.Equal((900, 520), size);
        Assert.Equal(wanted, placement);
    }

    [WindowFact]
    public void A_window_left_on_no_monitor_opens_centred()
    {
        // The monitor can be read in the same run here, as the starting placement does not depend
        // on it. On a 1920x1080 monitor at 0,0 the window is expected at 560,290.
        var (monitor, placement) = WindowRun.With(Empty(), w =>
        {
            WindowRun.Frames(w, 3);
            return (GameWindow.Monitors()[0], w.Placement);
        }, Opening(new WindowPlacement(40_000, -40_000, 800, 500, false)));
        Assert.Equal(new WindowPlacement(monitor.X + (monitor.Width - 800) / 2, monitor.Y + (monitor.Height - 500) / 2, 800, 500, false), placement);
    }

    [WindowFact]
    public void A_fullscreen_window_remembers_its_windowed_size_for_when_it_leaves_fullscreen()
    {
        var monitor = WindowRun.With(Empty(), _ => GameWindow.Monitors()[0], new WindowOptions { Audio = false, Paced = false });
        var left = new WindowPlacement(monitor.X + 30, monitor.Y + 30, 880, 500, true);
        var (fullscreen, placement, after) = WindowRun.With(Empty(), w =>
        {
            WindowRun.Frames(w, 3);
            // Both values must be read before the toggle, since they describe the fullscreen
            // state; the size returned afterwards shows that 880x500 was really restored.
            bool full = GameWindow.IsFullscreen;
            var p = w.Placement;
            w.ToggleFullscreen();
            WindowRun.Frames(w, 3);
            return (full, p, (Raylib.GetScreenWidth(), Raylib.GetScreenHeight()));
        }, Opening(left));
        Assert.True(fullscreen);
        Assert.Equal(left, placement);   // the monitor's size is not what the next start should open with
        Assert.Equal((880, 500), after);
    }

    /// <summary>Calls <see cref="each"/> every frame with the frame's number; true ends the game as its quit button does.</summary>
    sealed class FrameProbe : Component
    {
        /// <summary>
        /// Unless replaced, this ends the game on the first frame.
        /// </summary>
        public Func<int, bool> each = _ => true;
        int frames;

        protected override void Update()
        {
            // Counted up before the call, so the first frame is number 1.
            if (each(++frames)) Runtime.Quit();
        }
    }

    /// <summary>
    /// Runs the host to its end on a thread of its own and returns its exit code. Join makes the
    /// values that the callback captured ready for the caller to read; -1 stands until Run returns,
    /// so it can't pass for the expected 0.
    /// </summary>
    static int Start(string data, Func<int, bool> each)
    {
        int code = -1;
        var thread = new Thread(() => code = WindowHost.Run(new Options { DataDir = data, Scene = "probe" }, TextWriter.Null,
            rt => rt.Scenes.Register("probe", r => new SceneObject("probe", r).AddComponent<FrameProbe>().each = each)));
        thread.Start();
        thread.Join();
        return code;
    }

    [WindowFact]
    public void Quitting_stores_the_window_and_the_next_start_opens_it_there()
    {
        // A new folder for each run means the first start finds no stored placement; both starts
        // share it, which is how the second sees what the first saved.
        var data = Path.Combine(Path.GetTempPath(), "st-place-" + Guid.NewGuid().ToString("N"));
        MonitorArea monitor = default;
        int code = Start(data, frame =>
        {
            if (frame == 2)
            {
                monitor = GameWindow.Monitors()[0];
                Raylib.SetWindowSize(960, 540);
                Raylib.SetWindowPosition(monitor.X + 70, monitor.Y + 50);
            }
            // The window is moved at frame 2 and goes fullscreen only at frame 6, so it spends
            // frames in its new place first. The stored placement must then hold 960x540 together
            // with the fullscreen flag.
            if (frame == 6) Raylib.ToggleBorderlessWindowed();
            return frame >= 10;
        });
        Assert.Equal(0, code);
        // A fresh store reads the file back, so the check covers what reached the disk.
        var stored = new FileSettingsStore(Path.Combine(data, Bootstrap.SettingsFileName), new Log { Console = null });
        Assert.Equal(new WindowPlacement(monitor.X + 70, monitor.Y + 50, 960, 540, true), WindowMemory.Load(stored));

        (bool Full, int W, int H) seen = default;
        // The stored flag opens this run fullscreen, so one toggle leaves fullscreen. Had it
        // opened windowed, the same toggle would enter fullscreen and the expected false would not
        // match.
        code = Start(data, frame =>
        {
            if (frame == 2) Raylib.ToggleBorderlessWindowed();
            if (frame == 4) seen = (GameWindow.IsFullscreen, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            return frame >= 4;
        });
        Assert.Equal(0, code);
        Assert.Equal((false, 960, 540), seen);
    }
}
