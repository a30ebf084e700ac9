using System.Collections;
using System.Numerics;
using SweetTrouble.Engine;

namespace SweetTrouble.Game;

/// <summary>
/// The worm's way to the window: each time it shows it crawls in from <see cref="from"/> (an
/// offset from its place), wriggling, and tells the level "wormArrive". A worm that cannot be
/// reached (its collider is off because the window was shut) waits a moment and crawls off
/// again, so the player sees that the chance has gone.
/// </summary>
public sealed class WormCrawl : Component
{
    /// <summary>Where the crawl starts, relative to the worm's place.</summary>
    public Vector3 from = new(1.2f, 0, 0);
    public float crawlSeconds = 1.5f;

    /// <summary>Seconds an unreachable worm stays before it leaves.</summary>
    public float stayUnreachable = 2.5f;

    Vector3 place;
    bool placeKnown;

    protected override void Awake()
    {
        place = Transform.LocalPosition;
        placeKnown = true;
    }

    protected override void OnEnable()
    {
        if (!placeKnown) return;
        StartRoutine(crawl());
    }

    IEnumerator crawl()
    {
        Transform.LocalPosition = place + from;
        Transform.LocalMove(place, crawlSeconds).SetEase(Ease.Linear);
        // A wriggle in step with the crawl.
        Transform.ShakeScale(crawlSeconds, new Vector3(0.08f, 0.04f, 0), vibrato: 8, randomness: 0, fadeOut: false);
        yield return Wait.Seconds(crawlSeconds);
        Transform.LocalScale = Vector3.One;
        Transform.Root.Owner.SendMessage("useItem", "wormArrive");
        if (GetComponent<Collider2D>() is { Enabled: true }) yield break;
        yield return Wait.Seconds(stayUnreachable);
        Transform.LocalMove(place + from, crawlSeconds).SetEase(Ease.Linear);
        yield return Wait.Seconds(crawlSeconds);
        Transform.Root.Owner.SendMessage("wormArrived");
    }
}
