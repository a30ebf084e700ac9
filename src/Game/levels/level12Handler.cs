using System.Collections;
using System.Numerics;
using SweetTrouble.Engine;

namespace SweetTrouble.Game;

/// <summary>
/// The book on the high shelf. Tilting the phone slides the book along the shelf; off one end it
/// drops on the girl's head (she is hit and shouts: failed), off the other onto the floor, where it
/// can be picked up and given to her (win). A book lost below the scene fails, and so does a tap
/// on the girl. The fall itself is left to the book's physics; tilting only pushes it sideways.
/// </summary>
[Accepts(nameof(useItem), "getBook", "giveBook", "touchMe")]
public class level12Handler : LevelHandler
{
    public SceneObject? girllookside, girlhead, girlbehitup, girlcallout, girlstandhappy;
    public SceneObject? girlslap1, girlslap2;
    public SceneObject? booklv12;
    public SceneObject? floorHeight;

    /// <summary>Units the book moves per second at full tilt.</summary>
    public float speed = 2f;

    /// <summary>Below this world y the book has left the scene.</summary>
    public const float LostY = -10f;

    /// <summary>Tilts this small or smaller move nothing.</summary>
    public const float DeadZone = 0.1f;

    bool grounded, hitted, bookPicked;

    public bool Grounded => grounded;
    public bool Hitted => hitted;
    public bool BookPicked => bookPicked;

    protected override void OnLevelStart()
    {
        Runtime.ShowMotionHint = true;
        Sound.playMusic("bgmusic1");
    }

    protected override void Update()
    {
        if (bookPicked || !booklv12.Alive()) return;
        var book = booklv12.Transform;

        if (book.Position.Y < LostY) bookLost();

        if (girllookside.Alive() && girllookside.GetComponent<SpriteRenderer>() is { } look)
            look.FlipX = girllookside.Transform.Position.X < book.Position.X;

        // Once the book has dropped below her head it is falling, and only physics moves it.
        if (girlhead.Alive() && girlhead.Transform.Position.Y > book.Position.Y) return;

        float a = Runtime.Input.Acceleration.X;
        if (MathF.Abs(a) <= DeadZone) return;
        a = Math.Clamp(a, -1f, 1f) * Runtime.Time.Delta;
        book.Translate(new Vector3(a * speed, 0, 0));
        book.Rotate(new Vector3(0, 0, a));
    }

    void bookLost()
    {
        bookPicked = true;
        Data.isLock = true;
        hide(girllookside);
        hide(girlslap1);
        hide(girlslap2);
        placeAtGirl(girlcallout);
        show(girlcallout);
        StartRoutine(nameof(gameFailed));
    }

    void placeAtGirl(SceneObject? pose)
    {
        if (pose.Alive() && girllookside.Alive()) pose.Transform.Position = girllookside.Transform.Position;
    }

    /// <summary>The book has entered the girl's zone or the floor's.</summary>
    public void beCollided(SceneObject g)
    {
        if (hitted || g == null) return;
        if (g == girllookside)
        {
            // Only a book coming down from above her head hits her; one sliding into her legs does not.
            if (!booklv12.Alive() || !girlhead.Alive() || girlhead.Transform.Position.Y >= booklv12.Transform.Position.Y) return;
            shakeScene();
            Data.isLock = true;
            hide(girllookside);
            hide(girlslap1);
            hide(girlslap2);
            placeAtGirl(girlbehitup);
            show(girlbehitup);
            hitted = true;
            Sound.playSfx("aiyo", girlbehitup);
            after(1f, () =>
            {
                hide(girlbehitup);
                placeAtGirl(girlcallout);
                show(girlcallout);
                StartRoutine(nameof(gameFailed));
                Sound.playSfx("angrydoubt", girlcallout);
            });
        }
        else if (g == floorHeight)
        {
            if (booklv12?.GetComponent<ItemInteractable>() is { } item) item.pickable = true;
            grounded = true;
        }
    }

    protected override void OnUseItem(string param)
    {
        switch (param)
        {
            case "getBook":
                if (grounded) bookPicked = true;
                break;
            case "giveBook":
                hide(girllookside);
                placeAtGirl(girlstandhappy);
                show(girlstandhappy);
                StartRoutine(nameof(gameWin));
                Sound.playSfx("wow", girlstandhappy);
                break;
            case "touchMe":
                Data.isLock = true;
                show(girlslap1);
                hide(girllookside);
                shakeScene();
                // She takes a full second before the second frame here.
                after(1f, () =>
                {
                    show(girlslap2);
                    hide(girlslap1);
                    StartRoutine(nameof(gameFailed));
                });
                break;
        }
    }

    public override IEnumerator gameFailed() => plainFail();

    public override IEnumerator gameWin() => bookWin();

    // The heart rises where the scene put it; nothing of the handler is stopped.
    IEnumerator bookWin()
    {
        yield return Wait.Seconds(1);
        Sound.playSfx("giveheart");
        riseHeart();
        Data.main?.gameWin(false);
    }
}
