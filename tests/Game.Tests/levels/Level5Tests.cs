/*
 * Plays level 5, where four calendar pages name the foods to cook, and checks the praised meal,
 * the ways to fail, the calendar and the fridge. Start seeds the random generator, loads the scene
 * and waits out the fade. The helpers then turn the handler's food numbers into scene object
 * names, and Cook taps and drops those. Tapping the switcher starts the cooking, whose outcome
 * depends on how many foods went in and which pages they match. Progress is read from the handler,
 * the scene, the sounds and the saved settings.
 */
using System.Numerics;
using SweetTrouble.Engine;

using static SweetTrouble.Game.Tests.Levels.LevelSounds;

namespace SweetTrouble.Game.Tests.Levels;

/// <summary>The calendar kitchen played through real taps and drops on the real scene.</summary>
public class Level5Tests
{
    // The scene object of each food, food 1 first; the first four wait in the fridge.
    static readonly string[] FoodObjects = { "cola", "carrot", "eggplant", "banana", "chili", "tomato", "wine" };
    /// <summary>
    /// Foods 1, 2, 3 and 5 by their place in FoodObjects. Cook opens the fridge when one of these
    /// is wanted; the others are tapped directly.
    /// </summary>
    static readonly HashSet<string> InFridge = new() { "cola", "carrot", "eggplant", "chili" };

    /// <summary>
    /// The seed is set before the scene loads, so that what the scene draws while starting follows
    /// it and a test gets the same pages on each run.
    /// </summary>
    static (Runtime Rt, ScriptDriver Play, level5Handler Level) Start(int seed)
    {
        var (rt, _) = RepoAssets.NewRuntime();
        rt.Random.Reseed(seed);
        var play = new ScriptDriver(rt);
        play.Scene("level5");
        play.Frames(1);
        var level = rt.FindFirst<level5Handler>()!;
        // The opening fade covers the screen and takes taps for a second.
        play.Wait(1.1f);
        return (rt, play, level);
    }

    /// <summary>
    /// Food numbers start at 1 and the array at 0, so food 1 is "cola" and food 7 is "wine". A
    /// number outside 1 to 7 throws.
    /// </summary>
    static string Food(int index) => FoodObjects[index - 1];

    static string[] PageFoods(level5Handler level) => level.PageFoods.Select(Food).ToArray();

    /// <summary>
    /// With four different foods on the pages, three of the seven remain, in the order of
    /// FoodObjects.
    /// </summary>
    static string[] OtherFoods(level5Handler level) => FoodObjects.Except(PageFoods(level)).ToArray();

    // Picks the foods (opening the fridge for those inside it) and drops each into the pot.
    static void Cook(ScriptDriver play, params string[] foods)
    {
        // One tap is enough for several foods, as the fridge stays open while they are taken. With
        // no foods the method does nothing, which gives the empty pot.
        if (foods.Any(InFridge.Contains)) play.Tap("fridge");
        foreach (var f in foods) play.Tap(f);
        foreach (var f in foods) play.Drop(f, "pot");
    }

    /// <summary>
    /// Asks whether a source is sounding the clip at this moment, which is how the tests see the
    /// boiling stop. Inactive children are searched too.
    /// </summary>
    static bool Playing(Runtime rt, string clip) =>
        SceneLookup.Anywhere(rt, "music")!.GetComponentsInChildren<AudioSource>(true).Any(s => s.IsPlaying && s.Clip?.Name == clip);

    /// <summary>
    /// The pages may be cooked in any order: the reversed row drops the same four foods from last
    /// page to first and must reach the same ending.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(3, true)]
    [InlineData(11, false)]
    public void TheFourFoodsOfThePagesInAnyOrderCookThePraisedMeal(int seed, bool reversed)
    {
        var (rt, play, level) = Start(seed);
        var foods = PageFoods(level);
        if (reversed) Array.Reverse(foods);
        Cook(play, foods);
        play.Expect("items 0");
        Assert.Equal(4, level.Dropped);
        Assert.All(level.Correct, Assert.True);
        Assert.True(Played("putong"));

        play.Tap("switcher");
        // From the tap on the switcher the bubbles follow one another a tenth of a second apart,
        // and girlcook replaces girlstand at about 1 s (still standing at 0.95 s, cooking at 1.05
        // s).
        play.Expect("locked");
        Assert.Equal(-90, rt.Find("switcher")!.Transform.LocalEulerAngles.Z, 1);
        play.Expect("shown fire");
        play.Expect("shown cookBubble1");
        play.Expect("hidden cookBubble2");
        Assert.True(Playing(rt, "boil"));
        play.Wait(0.1f);
        play.Expect("shown cookBubble2");
        play.Expect("hidden cookBubble3");
        play.Wait(0.1f);
        play.Expect("shown cookBubble3");
        play.Wait(0.75f);
        play.Expect("shown girlstand");
        play.Wait(0.1f);
        play.Expect("shown girlcook");
        play.Expect("hidden girlstand");

        // The praise comes four seconds after the fire was lit; the heart and the win one more on.
        play.Wait(4f - 1.05f - 0.07f - 2 * ScriptDriver.FrameSeconds);
        // The waits since the switcher now add up to 3.93 s less two frames, just short of the
        // praise at 4 s. The next 0.1 s carries the test past it.
        play.Expect("shown girlcook");
        play.Wait(0.1f);
        play.Expect("shown girlpraise");
        play.Expect("hidden girlcook");
        Assert.False(Playing(rt, "boil"));
        Assert.True(Played("en"));
        play.Wait(0.9f);
        play.Expect("hidden heart");
        play.Wait(0.1f);
        play.Expect("shown heart");
        Assert.True(Played("giveheart"));
        play.Wait(1.1f);
        play.Expect("won");
        play.ExpectNot("failed");
        Assert.Equal(6, rt.Settings.GetInt("levelPassed", 0));
        Assert.Equal(1, rt.Settings.GetInt("rateAppear", 0));
    }

    /// <summary>
    /// Names the three ways to lose, which the theory below maps to the girl's final pose. It is
    /// public because a public test method takes it as a parameter.
    /// </summary>
    public enum Ending { Nausea, BoilOver, Slap }

    /// <summary>
    /// The number of foods decides first: any count tried here other than four boils over, whatever
    /// the foods are. Four foods that do not cover the pages make her sick instead, as with three
    /// right and one wrong. The slap needs no cooking and fails soonest.
    /// </summary>
    [Theory]
    [InlineData("three right and one wrong", 3, 1, Ending.Nausea, 5.0f)]
    [InlineData("the four right and a fifth", 4, 1, Ending.BoilOver, 5.4f)]
    [InlineData("three right only", 3, 0, Ending.BoilOver, 5.4f)]
    [InlineData("nothing in the pot", 0, 0, Ending.BoilOver, 5.4f)]
    [InlineData("three wrong", 0, 3, Ending.BoilOver, 5.4f)]
    [InlineData("a tap on the girl", 0, 0, Ending.Slap, 1.1f)]
    public void EveryOtherEndingFailsOnTime(string why, int right, int wrong, Ending ending, float seconds)
    {
        var (rt, play, level) = Start(5);
        // Right foods come from the first pages and wrong ones from those on no page, so 3 and 1
        // give four drops with the last page unmatched.
        Cook(play, PageFoods(level).Take(right).Concat(OtherFoods(level).Take(wrong)).ToArray());
        play.ExpectNot("locked");
        play.Tap(ending == Ending.Slap ? "girlstand" : "switcher");
        play.Expect("locked");
        // The failure must fall between two checks a tenth of a second apart: for 5.4 s they come
        // at 5.33 s and 5.43 s, each less one frame.
        play.Wait(seconds - 0.07f - ScriptDriver.FrameSeconds);
        Assert.False(GameData.getInstance().isFail, $"{why}: failed early");
        play.Wait(0.1f);
        Assert.True(GameData.getInstance().isFail, $"{why}: not failed after {seconds} s");
        play.Expect(ending switch
        {
            Ending.Nausea => "shown girlpuke",
            Ending.BoilOver => "shown girlangryback",
            _ => "shown girlslap2",
        });
        play.Expect("hidden girlcook");
        play.Wait(1.2f);
        play.ExpectNot("won");
        Assert.Equal(0, rt.Settings.GetInt("levelPassed", 0));
    }

    /// <summary>
    /// Two foods are enough to boil over. The leap begins about 4 s after the switcher, and by
    /// about 4.45 s she has landed 1 unit to the right at her old height, with the angry pose and
    /// the spill showing. The failure comes about a second after that, so it must not be set yet.
    /// </summary>
    [Fact]
    public void ThePotBoilsOverAfterTheGirlJumpsBackFromIt()
    {
        var (rt, play, level) = Start(2);
        Cook(play, PageFoods(level).Take(2).ToArray());
        var jumper = rt.Find("girlbacktouch")!.Transform;
        var from = jumper.Position;
        play.Tap("switcher");
        play.Wait(4.05f - ScriptDriver.FrameSeconds);
        play.Expect("shown girlbacktouch");
        play.Expect("hidden girlcook");
        Assert.True(jumper.Position.Y > from.Y + 0.3f, "she jumps up as she leaps back");
        // The pot keeps boiling during the leap, whereas at the praise and the nausea the sound
        // has already stopped.
        Assert.True(Playing(rt, "boil"));
        play.Wait(0.4f);
        Assert.Equal(from.X + 1, jumper.Position.X, 2);
        Assert.Equal(from.Y, jumper.Position.Y, 2);
        play.Expect("hidden girlbacktouch");
        play.Expect("shown girlangryback");
        play.Expect("shown angrymark");
        play.Expect("shown cookover");
        play.Expect("inactive fire");
        Assert.Equal("spill", rt.Find("cookover")!.GetComponent<Animator>()!.CurrentState);
        Assert.True(Played("exceed") && Played("angrydoubt"));
        play.ExpectNot("failed");
    }

    /// <summary>
    /// The shake moves the scene root, so its position is off zero right after the tap. It must be
    /// back at exactly zero 0.6 s later, or the whole kitchen would stay displaced.
    /// </summary>
    [Fact]
    public void TheSlapShowsItsFramesAndShakesTheKitchen()
    {
        var (rt, play, _) = Start(0);
        var root = rt.Find("sceneContainer")!.Transform;
        play.Tap("girlstand");
        play.Expect("shown girlslap1");
        play.Expect("hidden girlstand");
        Assert.True(Played("slap"));
        Assert.NotEqual(Vector3.Zero, root.Position);
        play.Wait(0.1f);
        play.Expect("shown girlslap2");
        play.Expect("hidden girlslap1");
        play.Wait(0.5f);
        Assert.Equal(Vector3.Zero, root.Position);
    }

    /// <summary>
    /// Four drops are counted even when they are the same food, but they tick off a single page.
    /// The right number with pages unmatched therefore leads to the nausea, not to the boiling
    /// over.
    /// </summary>
    [Fact]
    public void OneRightFoodDroppedFourTimesMarksOnePageAndSickensTheGirl()
    {
        var (rt, play, level) = Start(4);
        var root = rt.Find("sceneContainer")!;
        var message = level5Handler.foodMessages[level.PageFoods[1] - 1];
        // Sent straight to the handler, because one food taken from the scene cannot be dropped
        // four times.
        for (int i = 0; i < 4; i++) root.SendMessage("useItem", message);
        Assert.Equal(4, level.Dropped);
        Assert.Equal(new[] { false, true, false, false }, level.Correct);
        play.Tap("switcher");
        play.Wait(4.05f);
        play.Expect("shown girlpuke");
        Assert.True(Played("err"));
        Assert.False(Playing(rt, "boil"));
        play.Wait(1f);
        play.Expect("failed");
    }

    /// <summary>
    /// The extra food is chosen to be on no page: food 1 if the pages lack it, otherwise the first
    /// food left over. With foods 1 to 4 on the pages that is "chili", index 4. Neither it nor the
    /// calendar tap may change the count or the page, and the meal must still win.
    /// </summary>
    [Fact]
    public void NothingReachesTheHandlerWhileTheMealCooks()
    {
        var (rt, play, level) = Start(8);
        Cook(play, PageFoods(level));
        play.Tap("switcher");
        // Nothing reaches the handler any more, not even a fifth food sent straight to it.
        rt.Find("sceneContainer")!.SendMessage("useItem", level5Handler.foodMessages[level.PageFoods.Contains(1) ? Array.IndexOf(FoodObjects, OtherFoods(level)[0]) : 0]);
        play.Tap("calendar");
        Assert.Equal(4, level.Dropped);
        Assert.Equal(0, level.Page);
        play.WaitUntil("shown girlpraise", 4.1f);
        play.WaitUntil("won", 2.1f);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(6)]
    [InlineData(9)]
    [InlineData(123)]
    public void TheCalendarShowsFourDifferentFoodColoursAndCyclesThroughItsPages(int seed)
    {
        var (rt, play, level) = Start(seed);
        Assert.Equal(4, level.PageFoods.Distinct().Count());
        Assert.All(level.PageFoods, f => Assert.InRange(f, 1, 7));
        for (int k = 0; k < 4; k++) Assert.Equal(level5Handler.allColor[level.PageFoods[k] - 1], level.PageColors[k]);

        var page = rt.Find("calendar/rilibg2")!.GetComponent<SpriteRenderer>()!;
        // The page is checked before the tap that turns it, so the first round sees the starting
        // page 0 and the fifth sees the step from 3 back to 0.
        foreach (int expected in new[] { 0, 1, 2, 3, 0, 1 })
        {
            Assert.Equal(expected, level.Page);
            Assert.Equal(level.PageColors[expected], page.Color);
            // Just one date and one month may be active, those of the current page; the other
            // three pairs are checked as inactive.
            for (int k = 0; k < 4; k++)
            {
                play.Expect((k == expected ? "active " : "inactive ") + "date" + k);
                play.Expect((k == expected ? "active " : "inactive ") + "month" + k);
            }
            play.Tap("calendar");
        }
        Assert.True(Played("paper"));
        play.ExpectNot("locked");
    }

    [Fact]
    public void TheColourTableIsTheFoodsOwn()
    {
        // The standard yellow and the pure green and red are exact; the rest are the foods' shades.
        Assert.Equal(new Color(1, 235 / 255f, 4 / 255f, 1), level5Handler.allColor[3]);
        Assert.Equal(new Color(0, 1, 0, 1), level5Handler.allColor[4]);
        Assert.Equal(new Color(1, 0, 0, 1), level5Handler.allColor[5]);
        // The calendar tells foods apart by colour and the handler tells them apart by message, so
        // a duplicate in either table would make two foods indistinguishable.
        Assert.Equal(7, level5Handler.allColor.Distinct().Count());
        Assert.Equal(7, level5Handler.foodMessages.Distinct().Count());
    }

    /// <summary>
    /// The closed and the open fridge are two objects that swap, so the tap that closes it goes to
    /// fridgeOpen. Three rounds show that the swap leaves nothing behind that blocks the next one.
    /// </summary>
    [Fact]
    public void TheFridgeOpensAndClosesAsOftenAsTappedAndItsFoodsAreReachableOnlyWhenOpen()
    {
        var (rt, play, _) = Start(0);
        play.Expect("inactive cola");
        for (int i = 0; i < 3; i++)
        {
            play.Tap("fridge");
            play.Expect("active fridgeOpen");
            play.Expect("inactive fridge");
            play.Expect("active cola");
            play.Tap("fridgeOpen");
            play.Expect("inactive fridgeOpen");
            play.Expect("active fridge");
        }
        Assert.True(Played("kata"));
        play.Tap("fridge");
        play.Tap("cola");
        play.Expect("items 1");
        play.Tap("fridgeOpen");
        play.Tap("fridge");
        // A food once taken stays in the bar; the reopened fridge does not bring it back.
        play.Expect("inactive cola");
        play.Expect("active carrot");
        play.ExpectNot("locked");
        play.ExpectNot("failed");
        // Cola is in the bar but was not put in the pot, and taking a food does not count as
        // dropping it.
        Assert.Equal(0, rt.FindFirst<level5Handler>()!.Dropped);
    }
}
