using System.Numerics;
using SweetTrouble.Engine;

namespace SweetTrouble.Game.Tests.Level;

/// <summary>A level played with nothing but a simulated game pad: the stick steers the finger, A taps and drags, the shoulders tilt.</summary>
public class PadPlaythroughTests
{
    /// <summary>A player's thumbs on a pad: steers the pointer to things by the stick and presses buttons, a frame at a time.</summary>
    sealed class PadPlayer
    {
        PadState state = new(true, Vector2.Zero, Vector2.Zero, PadButtons.None);

        public PadPlayer(Runtime rt)
        {
            Pad = new PadInput(rt);
            Play = new ScriptDriver(rt)
            {
                StepFrame = (r, dt) =>
                {
                    Pad.Update(state, dt);
                    Pad.Apply(r.Input, dt);
                    r.Step(dt);
                },
            };
        }

        public PadInput Pad { get; }
        public ScriptDriver Play { get; }

        public void Hold(PadButtons b)
        {
            state = state with { Held = state.Held | b };
            Play.Frames(1);
        }

        public void Release(PadButtons b)
        {
            state = state with { Held = state.Held & ~b };
            Play.Frames(1);
        }

        public void Press(PadButtons b)
        {
            Hold(b);
            Release(b);
        }

        public void SteerTo(string target) => SteerTo(Play.ScreenPoint(target), target);

        // Full stick when far, easing off near the goal, never so little that it stays in the dead zone.
        public void SteerTo(Vector2 goal, string what)
        {
            for (int i = 0; i < 600; i++)
            {
                var d = goal - Pad.Position;
                if (d.Length() < 6) break;
                var stick = d / 80;
                float length = Math.Clamp(stick.Length(), 0.3f, 1);
                state = state with { Stick = Vector2.Normalize(d) * length };
                Play.Frames(1);
            }
            state = state with { Stick = Vector2.Zero };
            Assert.True(Vector2.Distance(goal, Pad.Position) < 6, $"the pointer did not reach {what}: at {Pad.Position}, wanted {goal}");
        }
    }

    [Fact]
    public void Level12IsWonWithThePad()
    {
        var (rt, _) = RepoAssets.NewRuntime();
        var pad = new PadPlayer(rt);
        var play = pad.Play;
        play.Scene("level12");
        play.Wait(1.1f);

        // The right shoulder tilts the shelf until the book has slid off the far end.
        pad.Hold(PadButtons.RightShoulder);
        play.Wait(3);
        pad.Release(PadButtons.RightShoulder);
        play.Wait(0.5f);
        Assert.Equal(new Vector3(0, -1, 0), rt.Input.Acceleration);
        play.Expect("not locked");

        pad.SteerTo("booklv12");
        pad.Press(PadButtons.A);
        play.Expect("items 1");
        play.Wait(0.3f); // the bar slides in

        var slot = rt.Scripting.ItemLocator!(rt, "booklv12")!.Value;
        pad.SteerTo(slot, "the book's slot");
        pad.Hold(PadButtons.A);
        pad.SteerTo("girllookside");
        pad.Release(PadButtons.A);
        play.Expect("shown girlstandhappy");
        play.Wait(2.2f);
        play.Expect("won");
        play.Expect("not failed");
        Assert.Equal(13, rt.Settings.GetInt("levelPassed", 0));

        // The win panel covers the pause button: Start does nothing a finger could not.
        pad.Press(PadButtons.Start);
        play.Expect("inactive PanelPause");
    }

    [Fact]
    public void StartOpensThePausePanelAndBIsTheBackKey()
    {
        var (rt, _) = RepoAssets.NewRuntime();
        var pad = new PadPlayer(rt);
        var play = pad.Play;
        play.Scene("level12");
        play.Wait(1.1f);
        play.Expect("inactive PanelPause");
        pad.Press(PadButtons.Start);
        play.Expect("active PanelPause");

        Assert.Equal(0, rt.Time.Scale);

        // Back closes the pause panel first, then leaves the level.
        pad.Press(PadButtons.B);
        play.Expect("inactive PanelPause");
        Assert.Equal(1, rt.Time.Scale);
        pad.Press(PadButtons.B);
        play.Wait(1.5f);
        play.Expect("scene LevelMenu");
    }
}
