/*
 * Checks the play scripts, from text to played input. ScriptParserTests looks at Script.Parse and
 * Script.Load: which faults they name, which line each step keeps and how includes are joined in.
 * ScriptDriverTests runs steps against the small room from ScriptFixture, whose InputProbe writes
 * one entry per frame, so the tests can tell exactly which touches and keys the game would see.
 * The driver advances the frames itself, so entries appear only as steps run.
 */
using System.Numerics;

namespace SweetTrouble.Engine.Tests.Scripting;

public class ScriptParserTests
{
    /// <summary>
    /// Each case gives one faulty line and a part of the message it must cause. A day is 86400
    /// seconds, so 86401 is the first whole number refused; a wait-until timeout has the same limit
    /// and must also be above zero.
    /// </summary>
    [Theory]
    [InlineData("tapp sofa", "unknown step 'tapp'")]
    [InlineData("wait soon", "'wait' takes a number")]
    [InlineData("wait -1", "'wait' takes a number")]
    [InlineData("wait 1e30", "longer than a day")]
    [InlineData("wait 86401", "longer than a day")]
    [InlineData("wait-until shown girl 1e30", "longer than a day")]
    [InlineData("tap", "'tap' takes one name")]
    [InlineData("tap big sofa", "'tap' takes one name")]
    [InlineData("drag vase plug", "drag OBJECT to OBJECT")]
    [InlineData("drop remote to girl", "drop ITEM on OBJECT")]
    [InlineData("key warp", "'key' takes one key name")]
    [InlineData("tilt left", "'tilt' takes")]
    [InlineData("shake hard", "'shake' takes nothing")]
    [InlineData("expect", "a condition is missing")]
    [InlineData("expect glowing sofa", "unknown condition 'glowing'")]
    [InlineData("expect shown", "condition 'shown' takes 1 argument")]
    [InlineData("expect setting coins", "condition 'setting' takes 2 arguments")]
    [InlineData("expect log level loaded", "followed by unexpected 'loaded'")]
    [InlineData("expect not", "a condition is missing")]
    [InlineData("wait-until shown girl soon", "only a timeout in seconds may follow")]
    [InlineData("wait-until shown girl 0", "only a timeout in seconds may follow")]
    [InlineData("tap \"open sofa", "a quote is not closed")]
    [InlineData("tap-at 10", "'tap-at' takes a screen point")]
    [InlineData("down-at left top", "'down-at' takes a screen point")]
    [InlineData("drag-at 1 2 3 4", "drag-at X Y to X Y")]
    [InlineData("set coin lots", "'set' takes a stored setting's key and a whole number")]
    public void FaultyLineNamesFileAndLine(string line, string expected)
    {
        // The comment and the valid scene step put the faulty line third, which shows that comment
        // lines count. Exactly one fault is expected, so a bad line must not cause others.
        var e = Assert.Throws<ScriptSyntaxException>(() => Script.Parse("# opening\nscene room\n" + line, "walk.txt"));
        var fault = Assert.Single(e.Faults);
        Assert.StartsWith("walk.txt:3: ", fault);
        Assert.Contains(expected, fault);
    }

    [Fact]
    public void EveryFaultyLineIsReported()
    {
        var e = Assert.Throws<ScriptSyntaxException>(() => Script.Parse("tap\nwait 1\nfly away\n", "s.txt"));
        // Cuts each message at its first space, leaving just file and line. The good second line
        // is absent, and the parser goes on after the first fault.
        Assert.Equal(new[] { "s.txt:1:", "s.txt:3:" }, e.Faults.Select(f => f[..f.IndexOf(' ')]));
    }

    [Fact]
    public void StepsKeepTheirLinesWordsAndNumbers()
    {
        var script = Script.Parse("""
            scene level4   # start here

            wait 2.5
            wait-until shown girlHappy 4
            wait-until not active "Main Camera"
            tap sceneContainer/girl
            drag vase to plug
            key Escape
            tilt -0.8
            expect not setting levelPassed 5
            expect log "level 4 loaded"
            """, "w.txt");
        // The blank second line makes no step but still counts, so the numbers jump from 1 to 3.
        // They must match what an editor shows for the script.
        Assert.Equal(new[] { 1, 3, 4, 5, 6, 7, 8, 9, 10, 11 }, script.Steps.Select(s => s.Line));
        Assert.Equal(2.5f, script.Steps[1].Number);
        Assert.Equal(4f, script.Steps[2].Number);
        // Without a number at the end, wait-until falls back to the default timeout.
        Assert.Equal(Script.DefaultTimeout, script.Steps[3].Number);
        Assert.Equal(new[] { "Main Camera" }, script.Steps[3].Condition!.Args);
        // A leading "not" becomes a flag and is left out of the arguments, though the condition's
        // Text keeps it for messages.
        Assert.True(script.Steps[3].Condition!.Negated);
        Assert.Equal("sceneContainer/girl", script.Steps[4].Args[0]);
        Assert.Equal(Key.Escape, script.Steps[6].Key);
        Assert.Equal(-0.8f, script.Steps[7].Number);
        Assert.Equal("not setting levelPassed 5", script.Steps[8].Condition!.Text);
        Assert.Equal(new[] { "level 4 loaded" }, script.Steps[9].Condition!.Args);
    }

    [Fact]
    public void UnreadableFileIsASyntaxFaultNamingIt()
    {
        // The folder has a fresh GUID in its name, so it cannot exist. The failed read has to come
        // out as a script fault and not as a bare file error.
        var e = Assert.Throws<ScriptSyntaxException>(() => Script.Load(Path.Combine(Path.GetTempPath(), "no-such-dir-" + Guid.NewGuid(), "x.txt")));
        Assert.Contains("cannot read the script", e.Message);
    }

    [Fact]
    public void AnIncludedScriptRunsInPlaceAndKeepsItsOwnLines()
    {
        var dir = Directory.CreateTempSubdirectory("st-include-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(dir, "win.play"), "# the walk\ntap sofa\nexpect shown lamp\n");
            File.WriteAllText(Path.Combine(dir, "after.play"), "wait 1\ninclude win.play\nclick btnEnd\n");
            var steps = Script.Load(Path.Combine(dir, "after.play")).Steps;
            // The two steps of win.play stand where the include was, and the include itself leaves
            // no step.
            Assert.Equal(new[] { "wait 1", "tap sofa", "expect shown lamp", "click btnEnd" }, steps.Select(s => s.Text));
            Assert.EndsWith("win.play", steps[1].File);
            Assert.Equal(2, steps[1].Line);

            // A loop of includes is a fault, not an endless read; a fault inside names both files.
            File.WriteAllText(Path.Combine(dir, "win.play"), "tap sofa\ninclude after.play\nfly away\n");
            var e = Assert.Throws<ScriptSyntaxException>(() => Script.Load(Path.Combine(dir, "after.play")));
            Assert.Equal(2, e.Faults.Count);
            Assert.All(e.Faults, f => Assert.EndsWith("after.play:2)", f));
            Assert.Contains(e.Faults, f => f.Contains("includes itself"));
            Assert.Contains(e.Faults, f => f.Contains("unknown step 'fly'"));
            // The same include is refused in text that is parsed without a file name.
            Assert.Throws<ScriptSyntaxException>(() => Script.Parse("include win.play"));
        }
        finally { Directory.Delete(dir, true); }
    }
}

/// <summary>
/// The locator puts the middle of the screen at (640, 360) with 100 pixels to a unit and y upwards.
/// The sofa at (1, 1) is therefore at pixel 740,260 and the lamp at (-2, 0) at 440,360, the two
/// points most of these tests expect.
/// </summary>
public class ScriptDriverTests
{
    [Fact]
    public void TapPressesOneFrameAtTheObjectAndReleasesTheNext()
    {
        var (_, play, probe) = ScriptFixture.Room();
        play.Tap("sofa");
        play.Frames(1);
        // Tap runs two frames itself, one for the press and one for the release. The extra frame
        // shows that no touch is left behind.
        Assert.Equal(new[] { "Began 740,260", "Ended 740,260", "-" }, probe.frames);
    }

    [Fact]
    public void DragPressesMovesInStepsAndReleasesOverTheTarget()
    {
        var (_, play, probe) = ScriptFixture.Room();
        play.Drag("sofa", "lamp");
        // One frame for the press, DragFrames for the movement and one for the release.
        Assert.Equal(ScriptDriver.DragFrames + 2, probe.frames.Count);
        Assert.Equal("Began 740,260", probe.frames[0]);
        Assert.All(probe.frames.Skip(1).Take(ScriptDriver.DragFrames), f => Assert.StartsWith("Moved", f));
        // The last move already reaches the lamp, so the game sees the finger over the target
        // before it is let go.
        Assert.Equal("Moved 440,360", probe.frames[^2]);
        Assert.Equal("Ended 440,360", probe.frames[^1]);
    }

    [Fact]
    public void DownAndUpAreSeparateFrames()
    {
        var (_, play, probe) = ScriptFixture.Room();
        play.Down("sofa");
        play.Wait(2 * ScriptDriver.FrameSeconds);
        play.Up("lamp");
        // Down leaves the finger on the screen while frames pass. Up then releases at the lamp
        // directly, with no Moved entry between.
        Assert.Equal(new[] { "Began 740,260", "Stationary 740,260", "Stationary 740,260", "Ended 440,360" }, probe.frames);
    }

    [Fact]
    public void KeyIsDownForExactlyOneFrame()
    {
        var (_, play, probe) = ScriptFixture.Room();
        play.Key("escape");
        play.Frames(1);
        // Key runs its own frame, and the name is accepted in lower case.
        Assert.Equal(new[] { "- esc", "-" }, probe.frames);
    }

    /// <summary>
    /// A started frame counts as a whole one: 0.005 s is 0.3 of a frame and runs 1, and 0.025 s is
    /// 1.5 frames and runs 2. Rounding errors must not add any, so 0.1 s stays at 6, and zero runs
    /// none.
    /// </summary>
    [Theory]
    [InlineData(2.5f, 150)]
    [InlineData(1f, 60)]
    [InlineData(0f, 0)]
    [InlineData(0.1f, 6)]
    [InlineData(0.005f, 1)]
    [InlineData(0.025f, 2)]
    public void WaitRunsWholeFramesOfASixtiethSecond(float seconds, int frames)
    {
        var (rt, play, _) = ScriptFixture.Room();
        int before = rt.Time.FrameCount;
        play.Wait(seconds);
        Assert.Equal(frames, rt.Time.FrameCount - before);
    }

    [Fact]
    public void TiltHoldsUntilChangedAndAShakeJoltsThenReturnsToIt()
    {
        var (rt, play, _) = ScriptFixture.Room();
        var seen = new List<Vector3>();
        // Replaces the driver's way of running a frame, so it has to call Step itself or the game
        // would stand still. The acceleration is noted after each step.
        play.StepFrame = (r, dt) => { r.Step(dt); seen.Add(r.Input.Acceleration); };
        play.Tilt(-0.8f);
        play.Wait(0.05f);
        play.Shake();
        Assert.All(seen.Take(4), a => Assert.Equal(-0.8f, a.X));
        // Jolted frames are told from tilted ones by their strength, above 2.5. The last frame
        // must be back at the held tilt.
        Assert.Equal(ScriptDriver.ShakeFrames, seen.Count(a => a.Length() > 2.5f));
        Assert.Equal(-0.8f, seen[^1].X);
        play.Tilt(0);
        // Level means a pull of 1 straight down, and it can be read right after the call.
        Assert.Equal(new Vector3(0, -1, 0), rt.Input.Acceleration);
    }

    /// <summary>
    /// A missing object makes hidden and inactive fail, so a misspelt name cannot pass by accident;
    /// only the "not" forms accept it. Sofa and lamp differ by 3 across and 1 up, and the root of
    /// 10 is about 3.16. A distance that is no number makes the condition false instead of
    /// throwing.
    /// </summary>
    [Theory]
    [InlineData("shown sofa", true)]
    [InlineData("hidden sofa", false)]
    [InlineData("hidden lamp", true)]          // active, its picture disabled
    [InlineData("shown lamp", false)]
    [InlineData("hidden key", true)]           // inactive
    [InlineData("inactive key", true)]
    [InlineData("inactive cupboard/key", true)]
    [InlineData("active room/cupboard", true)]
    [InlineData("active cupboard", true)]
    [InlineData("hidden ghost", false)]        // a name nobody has never passes
    [InlineData("inactive ghost", false)]
    [InlineData("not shown ghost", true)]
    [InlineData("scene room", true)]
    [InlineData("scene hall", false)]
    [InlineData("not scene hall", true)]
    [InlineData("near sofa lamp 3.2", true)]   // 3.16 apart
    [InlineData("near sofa lamp 3.1", false)]
    [InlineData("near lamp sofa 3.2", true)]
    [InlineData("near sofa ghost 9", false)]
    [InlineData("near sofa lamp far", false)]
    public void BuiltInConditions(string condition, bool holds)
    {
        var (_, play, _) = ScriptFixture.Room();
        Assert.Equal(holds, play.Check(condition).Holds);
    }

    [Theory]
    [InlineData("levelPassed 5", true)]
    [InlineData("levelPassed 5.0", true)]
    [InlineData("levelPassed 4", false)]
    [InlineData("volume 0.75", true)]
    [InlineData("volume 0.7", false)]
    [InlineData("language zh", true)]
    [InlineData("language en", false)]
    [InlineData("coins 0", true)]              // missing keys read as their default
    [InlineData("coins 1", false)]
    [InlineData("name \"\"", true)]
    public void SettingComparesByTheStoredKind(string args, bool holds)
    {
        var (rt, play, _) = ScriptFixture.Room();
        // The same kind of script word is compared with an int, a float and a string. Against the
        // stored int 5, "5.0" matches too, so numbers are compared by value and not as text.
        rt.Settings.SetInt("levelPassed", 5);
        rt.Settings.SetFloat("volume", 0.75f);
        rt.Settings.SetString("language", "zh");
        Assert.Equal(holds, play.Check("setting " + args).Holds);
    }

    [Fact]
    public void FailedExpectationNamesFileLineExpectationAndWhatWasSeen()
    {
        var (_, play, _) = ScriptFixture.Room();
        var script = Script.Parse("wait 0.5\nexpect shown lamp\n", "walk.txt");
        var e = Assert.Throws<ScriptFailure>(() => play.Run(script));
        // The file name comes from the call to Parse and the line from the step, so whoever runs
        // the script can find the place without a stack trace.
        Assert.Equal(("walk.txt", 2), (e.File, e.Line));
        Assert.Equal("walk.txt:2: expect shown lamp: seen: 'room/lamp' is active with every visual disabled", e.Message);
        // Separates a game that behaves wrongly from a scene that could not be opened, for which
        // the flag is true.
        Assert.False(e.SceneFault);
    }

    [Fact]
    public void HiddenOfANameNobodyHasSaysHowToExpectSomethingGone()
    {
        var (_, play, _) = ScriptFixture.Room();
        var e = Assert.Throws<ScriptFailure>(() => play.Expect("hidden bubble"));
        // Called directly and not from a script, so the message starts with the step itself and
        // has no file or line.
        Assert.Equal("expect hidden bubble: seen: there is no object 'bubble' (for one that may be gone, write 'not shown bubble')", e.Message);
        play.Expect("not shown bubble");
        play.Expect("not active bubble");
    }

    [Fact]
    public void WaitUntilStopsAsSoonAsItHoldsAndFailsAfterItsTimeout()
    {
        var (rt, play, _) = ScriptFixture.Room();
        var lamp = rt.Find("lamp")!.GetComponent<Picture>()!;
        var timer = rt.Find("room")!.AddComponent<Timer>();
        timer.after = 30;
        timer.act = () => lamp.Enabled = true;
        int start = rt.Time.FrameCount;
        play.WaitUntil("shown lamp");
        // The timer shows the lamp in its 30th update, and the wait must end after that very
        // frame. This holds only if the condition is checked after each one.
        Assert.Equal(30, rt.Time.FrameCount - start);

        var e = Assert.Throws<ScriptFailure>(() => play.WaitUntil("hidden lamp", 0.5f));
        Assert.Contains("still not true after 0.5 s; seen: 'room/lamp' is shown", e.Message);
        // Half a second is 30 frames at 60 a second. The lamp stays shown, so the whole timeout
        // runs and the total is 60.
        Assert.Equal(30 + 30, rt.Time.FrameCount - start);
    }

    /// <summary>
    /// Calls act once, in the update whose number equals after. Counting starts at 1, so an after
    /// of 0 never fires.
    /// </summary>
    public sealed class Timer : Component
    {
        public int after;
        public Action? act;
        int n;
        protected internal override void Update() { if (++n == after) act?.Invoke(); }
    }

    [Theory]
    [InlineData("ghost", "there is no object 'ghost'")]
    [InlineData("key", "'room/cupboard/key' is inactive, so it cannot be touched")]
    [InlineData("cupboard", "'room/cupboard' has no collider or UI element that can be touched")]
    public void TapOnWhatCannotBeTouchedFailsClearly(string target, string expected)
    {
        var (_, play, probe) = ScriptFixture.Room();
        var e = Assert.Throws<ScriptFailure>(() => play.Tap(target));
        Assert.Equal($"tap {target}: {expected}", e.Message);
        // The target is checked before anything is pressed, so a refused tap runs no frame and the
        // game sees no half-finished touch.
        Assert.Empty(probe.frames);
    }

    [Fact]
    public void WithoutAnyLocatorATapSaysNothingCanPlaceTheObject()
    {
        var (rt, play, _) = ScriptFixture.Room();
        // The sofa itself could be touched, but screen positions come only from the locators, so
        // the message has to blame their absence and not the object.
        rt.ScreenLocators.Clear();
        var e = Assert.Throws<ScriptFailure>(() => play.Click("sofa"));
        Assert.Contains("no pointer or UI system is running", e.Message);
    }

    [Fact]
    public void UnknownSceneIsASceneFault()
    {
        var (_, play, _) = ScriptFixture.Room();
        var e = Assert.Throws<ScriptFailure>(() => play.Run(Script.Parse("scene cellar", "s.txt")));
        // An unknown scene sets the flag that a failed expectation leaves false, and the reason
        // follows the step's own text.
        Assert.True(e.SceneFault);
        Assert.Contains("s.txt:1: scene cellar: Unknown scene 'cellar'", e.Message);
    }

    [Fact]
    public void GameConditionsAndTheItemBarHookWorkThroughScripts()
    {
        var (rt, play, probe) = ScriptFixture.Room();
        // The number is how many arguments the word takes. The text in the result is what a
        // failure prints after "seen:", as in "1 touches" below.
        rt.Scripting.Conditions.Register("touches", 1, (r, a) =>
        {
            int n = r.Find("room")!.GetComponent<InputProbe>()!.frames.Count(f => f.StartsWith("Began"));
            return new ConditionResult(n.ToString() == a[0], $"{n} touches");
        });
        // Null means the bar does not show the item, and Drop turns that into its own failure
        // message.
        rt.Scripting.ItemLocator = (r, item) => item == "remote" ? new Vector2(100, 680) : null;
        play.RunSteps("drop remote on sofa\nexpect touches 1\nexpect not touches 2", "s.txt");
        Assert.Equal("Began 100,680", probe.frames[0]);
        // Drop plays like a drag, pressed at the item's place in the bar and released over the
        // sofa.
        Assert.Equal("Ended 740,260", probe.frames[^1]);
        var e = Assert.Throws<ScriptFailure>(() => play.Drop("vase", "sofa"));
        Assert.Equal("drop vase on sofa: the item bar does not show 'vase'", e.Message);
        e = Assert.Throws<ScriptFailure>(() => play.Expect("touches 3"));
        Assert.Equal("expect touches 3: seen: 1 touches", e.Message);

        // Words belong to their runtime: another one never learns them.
        var (_, other, _) = ScriptFixture.Room();
        // The fault is a syntax one, so a script is checked against the words its own runtime
        // knows before any step is played.
        Assert.Contains("unknown condition 'touches'", Assert.Throws<ScriptSyntaxException>(() => other.RunSteps("expect touches 1", "s.txt")).Message);
    }

    [Fact]
    public void AMonkeyPlaysTheSameForTheSameSeedInsideTheScreen()
    {
        // Plays 200 inputs in a fresh room, so two runs share nothing but the seed. The callback
        // must come once per input, and the tilt must be level again at the end.
        List<string> Run(int seed)
        {
            var (_, play, probe) = ScriptFixture.Room();
            int calls = 0;
            play.Monkey(200, seed, _ => calls++);
            Assert.Equal(200, calls);
            Assert.Equal(new System.Numerics.Vector3(0, -1, 0), play.Runtime.Input.Acceleration);
            return probe.frames;
        }
        var a = Run(7);
        Assert.Equal(a, Run(7));
        Assert.NotEqual(a, Run(8));
        // Drops frames without a touch, including those with only the escape key, then reads the
        // two numbers after the phase word.
        var touches = a.Where(f => f != "-" && !f.StartsWith("- ")).Select(f => f.Split(' ')[1].Split(',').Select(float.Parse).ToArray());
        Assert.All(touches, p => { Assert.InRange(p[0], 0, 1280); Assert.InRange(p[1], 0, 720); });
        Assert.Contains(a, f => f.StartsWith("Began"));
        Assert.Contains(a, f => f.StartsWith("Moved"));
        Assert.Contains(a, f => f.EndsWith("esc"));
    }

    [Fact]
    public void AMonkeysLinesReplayItsRunTouchingMostlyWhatCanBeTouched()
    {
        var (_, play, probe) = ScriptFixture.Room();
        var monkey = play.Monkey(300, 5);
        Assert.Equal(300, monkey.Inputs);

        var (_, replay, again) = ScriptFixture.Room();
        // The recorded lines are joined and parsed like any script, so each has to be valid in the
        // script language. Equal probe entries mean the replay matched frame by frame, not just in
        // its outcome.
        replay.RunSteps(string.Join("\n", monkey.Lines));
        replay.Tilt(0);
        Assert.Equal(probe.frames, again.frames);

        // Lines aimed at an object say so in a comment; the rest land anywhere.
        var pointer = monkey.Lines.Where(l => l.Contains("-at ", StringComparison.Ordinal)).ToList();
        // More than half of the pointer lines must carry a comment. If not, the first twenty are
        // printed to show what was aimed at.
        Assert.True(pointer.Count(l => l.Contains("# ", StringComparison.Ordinal)) > pointer.Count / 2, string.Join("\n", pointer.Take(20)));
    }

    [Fact]
    public void ScreenPointStepsAndStoredValuesRunAsWritten()
    {
        var (rt, play, probe) = ScriptFixture.Room();
        play.RunSteps("set coin 60\ntap-at 100 200\ndrag-at 10 20 to 130 140");
        Assert.Equal(60, rt.Settings.GetInt("coin"));
        Assert.Equal("Began 100,200", probe.frames[0]);
        // Screen points need no object under them: the steps use the written pixels as they are,
        // from the tap's press to the drag's release.
        Assert.Equal("Ended 130,140", probe.frames[^1]);
    }

    [Fact]
    public void AThrowingConditionNeverHoldsEvenNegated()
    {
        var (rt, play, _) = ScriptFixture.Room();
        rt.Scripting.Conditions.Register("broken", 0, (_, _) => throw new InvalidOperationException("no level"));
        // An exception counts as "does not hold" and its message becomes what was seen. Negation
        // must not turn it into a pass, or "not broken" would hide a condition that could not be
        // evaluated.
        Assert.False(play.Check("broken").Holds);
        var r = play.Check("not broken");
        Assert.False(r.Holds);
        Assert.Contains("no level", r.Seen);
    }
}
