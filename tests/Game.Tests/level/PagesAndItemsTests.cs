/*
 * Plays small fixture levels to pin down how pages turn, how presses reach the handler and how
 * picked items behave in the bar. Tests place objects through LevelFixture's extra callback, act
 * with taps, clicks and drops, then compare the handler's got list, the camera position and the
 * shared GameData. got starts empty with each fixture and keeps the order of messages, so an
 * expected list covers picking presses as well as drops. The fixtures are settled because the
 * opening fade would take the taps.
 */
using System.Numerics;
using SweetTrouble.Engine;

namespace SweetTrouble.Game.Tests;

public class PagesAndItemsTests
{
    /// <summary>
    /// The same instance the level code uses, so setting isLock here locks the running level.
    /// </summary>
    static GameData Data => GameData.getInstance();

    [Fact]
    public void ArrowsShowOnlyWhereTheyLeadAndReportThePageAfterTheGlide()
    {
        using var f = new LevelFixture(settled: true, marks: 3);
        Assert.False(f.Obj("btnTurnLeft").ActiveSelf);
        Assert.True(f.Obj("btnTurnRight").ActiveSelf);
        Assert.False(Data.isLock);

        f.Play.Click("btnTurnRight");
        // Ignored: had it counted, the page would be 2 and got would hold a second entry.
        f.Play.Click("btnTurnRight"); // a second press during the glide
        f.Play.Wait(0.3f);
        Assert.Equal(1, f.Find<SceneContainer>("sceneContainer").cPage);
        Assert.Equal(12.8f, f.Obj("Main Camera").Transform.Position.X, 3);
        Assert.Equal(new[] { "page 1" }, f.Handler.got);
        // Page 1 of 0 to 2 has a neighbour on both sides, so both arrows show; on page 2 the right
        // one goes.
        Assert.True(f.Obj("btnTurnLeft").ActiveSelf);

        f.Play.Click("btnTurnRight");
        f.Play.Wait(0.3f);
        Assert.False(f.Obj("btnTurnRight").ActiveSelf);
        Assert.True(f.Obj("btnTurnLeft").ActiveSelf);
        f.Play.Expect("page 2");
    }

    /// <summary>
    /// The second argument of changeScenePos decides what happens to the lock at the end of the
    /// move: true keeps it, leaving it out releases it. Unlike an arrow click, neither move sends a
    /// page message.
    /// </summary>
    [Fact]
    public void HandlerMovesKeepOrReleaseTheLockAndSendNoPage()
    {
        using var f = new LevelFixture(settled: true, marks: 3);
        Data.isLock = true;
        f.Handler.changeScenePos(2, true);
        f.Play.Wait(0.5f);
        Assert.True(Data.isLock);
        f.Handler.changeScenePos(1);
        f.Play.Wait(0.5f);
        Assert.False(Data.isLock);
        Assert.Empty(f.Handler.got);
        Assert.Equal(12.8f, f.Obj("Main Camera").Transform.Position.X, 3);
    }

    [Fact]
    public void PagesPastTheArrowPagesAreReachedOnlyByTheStory()
    {
        // With arrowPages at 1, page 0 is the whole range the arrows may cover, although three
        // marks exist.
        using var f = new LevelFixture(settled: true, marks: 3,
            extra: (root, _) => root.GetComponent<SceneContainer>()!.arrowPages = 1);
        Assert.False(f.Obj("btnTurnRight").ActiveSelf);
        // Called directly because the hidden button can't be clicked; the limit has to hold in
        // clickRight as well.
        f.Find<SceneContainer>("sceneContainer").clickRight();
        f.Play.Wait(0.3f);
        Assert.Equal(0, f.Find<SceneContainer>("sceneContainer").cPage);

        // The handler may go past the arrow range: page 2 is at 2 * 12.8 = 25.6. Both arrows stay
        // hidden there, so the story must also bring the player back.
        f.Handler.changeScenePos(2);
        f.Play.Wait(0.5f);
        Assert.Equal(25.6f, f.Obj("Main Camera").Transform.Position.X, 3);
        Assert.False(f.Obj("btnTurnRight").ActiveSelf);
        Assert.False(f.Obj("btnTurnLeft").ActiveSelf);
    }

    /// <summary>
    /// With no page to turn to, the level must still release the input lock after the opening.
    /// </summary>
    [Fact]
    public void ALevelWithoutMarksHidesBothArrowsAndUnlocks()
    {
        using var f = new LevelFixture(settled: true, marks: 0);
        Assert.False(f.Obj("btnTurnLeft").ActiveSelf);
        Assert.False(f.Obj("btnTurnRight").ActiveSelf);
        Assert.False(Data.isLock);
    }

    [Fact]
    public void PressAndReleaseFollowTheMessageContract()
    {
        using var f = new LevelFixture(settled: true, marks: 1, extra: (root, _) =>
        {
            LevelFixture.Thing(root, "window", new Vector3(-2, 0, 0), "openWindow");
            LevelFixture.Thing(root, "plain", new Vector3(2, 0, 0), "");
            // A disabled renderer makes it untouchable, so "ghost" must not appear in got.
            LevelFixture.Thing(root, "hidden", new Vector3(0, 2, 0), "ghost").GetComponent<SpriteRenderer>()!.Enabled = false;
        });
        f.Play.Tap("window");
        f.Play.Tap("plain");
        f.Play.Tap("hidden");
        // While locked, a tap is dropped and not kept for later: the list below holds one pair for
        // the window, not two.
        Data.isLock = true;
        f.Play.Tap("window");
        Data.isLock = false;
        // A press sends the param and the release sends it with "_up". An empty param gets no
        // suffix, so the two empty strings are the press and release of "plain".
        Assert.Equal(new[] { "openWindow", "openWindow_up", "", "" }, f.Handler.got);
    }

    [Fact]
    public void PickingDropAndTheFullBar()
    {
        using var f = new LevelFixture(settled: true, marks: 1, extra: (root, rt) =>
        {
            var girl = LevelFixture.Thing(root, "girl", new Vector3(3, 0, 0), "touchMe");
            var vase = LevelFixture.Thing(root, "vase", new Vector3(-3, 0, 0), "pickVase", pickable: true);
            var it = vase.GetComponent<ItemInteractable>()!;
            // The target is the girl, but the message goes to root, where the handler sits.
            // consumable makes the drop use up the vase.
            it.interactiveTargets.Add(new InteractiveTarget { interactiveTarget = girl, methodTarget = root, param = "giveVase", consumable = true });
            var pen = LevelFixture.Thing(root, "pen", new Vector3(-3, 2, 0), "", pickable: true);
            pen.GetComponent<ItemInteractable>()!.interactiveTargets.Add(new InteractiveTarget { interactiveTarget = girl, methodTarget = root, param = "   " });
            // With the pen still held, five more fill the six slots exactly.
            for (int i = 0; i < 5; i++) LevelFixture.Thing(root, "junk" + i, new Vector3(-5 + i, -2, 0), "", pickable: true);
        });
        var bar = f.Obj("items");
        float y0 = bar.Transform.LocalPosition.Y;
        f.Play.Tap("vase");
        f.Play.Wait(0.3f);
        f.Play.Expect("items 1");
        Assert.False(f.Obj("vase").ActiveSelf);
        // Half the bar's height of 60 above the screen's lower edge at -360: the bar has slid up
        // from -420 into full view.
        Assert.Equal(-360 + 60, bar.Transform.LocalPosition.Y, 1);
        var slot = f.Find<Image>("slot0");
        Assert.True(slot.Enabled);
        Assert.Equal(new Vector2(100, 50), slot.RectTransform.SizeDelta); // a wide picture fits the slot's width

        f.Play.Tap("pen");
        f.Play.Drop("pen", "girl"); // only spaces: no argument, and not consumed
        f.Play.Expect("items 2");
        f.Play.Drop("vase", "girl");
        f.Play.Expect("items 1");
        // The vase's press, the pen's press, the pen's drop with its spaces trimmed away, then the
        // vase's drop. Picked items send no "_up", as the list shows.
        Assert.Equal(new[] { "pickVase", "", "", "giveVase" }, f.Handler.got);

        for (int i = 0; i < 5; i++) f.Play.Tap("junk" + i);
        f.Play.Expect("items 6");
        // She is not pickable, so a tap leaves both her and the bar as they were.
        f.Play.Tap("girl");
        f.Play.Expect("items 6");
        Assert.True(f.Obj("girl").ActiveSelf);
        _ = y0;
    }

    [Fact]
    public void ASeventhItemFlashesTheBarAndLocksInputForAMoment()
    {
        using var f = new LevelFixture(settled: true, marks: 1, extra: (root, _) =>
        {
            for (int i = 0; i < 7; i++) LevelFixture.Thing(root, "junk" + i, new Vector3(-5 + i * 1.5f, -2, 0), "p" + i, pickable: true);
        });
        for (int i = 0; i < 7; i++) f.Play.Tap("junk" + i);
        f.Play.Expect("items 6");
        // The refused item stays in the scene, so the player can pick it up later.
        Assert.True(f.Obj("junk6").ActiveSelf);
        // The press message goes out even though the item was not taken, so a handler can't read
        // it as proof of a pick.
        Assert.Contains("p6", f.Handler.got);
        f.Play.Expect("locked");
        // Long enough for the flash to end; the lock and the red tint must both be gone by then.
        f.Play.Wait(0.85f);
        f.Play.Expect("not locked");
        Assert.Equal(Color.White, f.Find<Image>("items").Color);
    }

    [Fact]
    public void PageLockedTargetsCountOnlyOnTheirPage()
    {
        using var f = new LevelFixture(settled: true, marks: 2, extra: (root, _) =>
        {
            var girl = LevelFixture.Thing(root, "girl", new Vector3(3, 0, 0), "touchMe");
            var key = LevelFixture.Thing(root, "key", new Vector3(-3, 0, 0), "", pickable: true);
            // isLock with lockIndex 1 ties this target to page 1. The level is on page 0, so the
            // drop sends nothing, the key stays in the bar and the log gets the wrong-page line.
            key.GetComponent<ItemInteractable>()!.interactiveTargets.Add(new InteractiveTarget { interactiveTarget = girl, methodTarget = root, param = "giveKey", consumable = true, isLock = true, lockIndex = 1 });
        });
        f.Play.Tap("key");
        f.Play.Drop("key", "girl");
        f.Play.Expect("items 1");
        Assert.True(f.Rt.Log.Contains(ItemInteractable.WrongPageLine));
    }

    [Fact]
    public void RemovingAnItemShiftsTheRestAndAMissingOneOnlyRefreshes()
    {
        using var f = new LevelFixture(settled: true, marks: 1, extra: (root, _) =>
        {
            for (int i = 0; i < 3; i++) LevelFixture.Thing(root, "item" + i, new Vector3(-3 + i * 2, 0, 0), "", pickable: true);
        });
        for (int i = 0; i < 3; i++) f.Play.Tap("item" + i);
        f.Handler.removeItem(f.Obj("item1"));
        Assert.Equal(new[] { "item0", "item2" }, Data.itemPicked.Select(o => o.Name));
        // An object that was never picked leaves the list alone.
        f.Handler.removeItem(new SceneObject("nothing", f.Rt));
        Assert.Equal(2, Data.itemPicked.Count);
        // After the shift item2 occupies slot1, so the last slot's picture must be switched off.
        Assert.False(f.Find<Image>("slot2").Enabled);
    }
}

public class ItemBarDropTests
{
    [Fact]
    public void ATallPictureFitsTheSlotHeightAndOverlappingTargetsTakeOnlyTheFirstRecord()
    {
        using var f = new LevelFixture(settled: true, marks: 1, extra: (root, _) =>
        {
            var table = LevelFixture.Thing(root, "table", new Vector3(3, 0, 0), "");
            var vase = LevelFixture.Thing(root, "vase", new Vector3(3, 0, 0), "");
            // Both targets lie at the same place; the higher order draws the vase over the table.
            vase.GetComponent<SpriteRenderer>()!.SortingOrder = 2;
            var rose = LevelFixture.Thing(root, "rose", new Vector3(-3, 0, 0), "", pickable: true);
            var it = rose.GetComponent<ItemInteractable>()!;
            // 50 by 200 is halved to fit the slot's height of 100, giving 25 by 100.
            it.Icon = Sprite.Create("roseIcon", 50, 200);
            it.interactiveTargets.Add(new InteractiveTarget { interactiveTarget = table, methodTarget = root, param = "onTable" });
            // Listed after the table, yet it wins: what is drawn on top decides, not the order of
            // the records.
            it.interactiveTargets.Add(new InteractiveTarget { interactiveTarget = vase, methodTarget = root, param = "inVase" });
        });
        f.Play.Tap("rose");
        Assert.Equal(new Vector2(25, 100), f.Find<Image>("slot0").RectTransform.SizeDelta);
        f.Play.Drop("rose", "vase");
        Assert.Equal(new[] { "", "inVase" }, f.Handler.got); // the press, then the vase drawn on top
    }
}

public class ConsumedDropTests
{
    /// <summary>
    /// The handler removes the coin while the drop is still being handled, which moves "hair" to
    /// index 0. The bar must then use up the coin itself and not whatever now sits in its old
    /// place, or "hair" would vanish as well.
    /// </summary>
    [Fact]
    public void AConsumedItemTheHandlerAlreadyRemovedTakesNoOtherItemWithIt()
    {
        using var f = new LevelFixture(settled: true, marks: 1, extra: (root, _) =>
        {
            var girl = LevelFixture.Thing(root, "girl", new Vector3(3, 0, 0), "");
            var coin = LevelFixture.Thing(root, "coin", new Vector3(-3, 0, 0), "", pickable: true);
            coin.GetComponent<ItemInteractable>()!.interactiveTargets.Add(new InteractiveTarget { interactiveTarget = girl, methodTarget = root, param = "takeFirst", consumable = true });
            LevelFixture.Thing(root, "hair", new Vector3(-1, 0, 0), "", pickable: true);
        });
        // The coin has to be picked first, since "takeFirst" removes index 0.
        f.Play.Tap("coin");
        f.Play.Tap("hair");
        f.Play.Drop("coin", "girl");
        Assert.Equal(new[] { "hair" }, GameData.getInstance().itemPicked.Select(o => o.Name));
    }
}
