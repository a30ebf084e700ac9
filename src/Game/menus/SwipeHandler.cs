/*
 * Each frame reads the first touch and drives the LevelMenu found on "Canvas"; without either,
 * nothing happens. Began stores the position and time that later phases measure from. Moved shifts
 * the page step by step, and release or cancel hands swipePage a signed force.
 */
using System.Numerics;
using SweetTrouble.Engine;

namespace SweetTrouble.Game;

/// <summary>Turns drags of the first touch into page moves of the level select.</summary>
public sealed class SwipeHandler : Component
{
    /// <summary>
    /// Gates only the live dragging; a release still calls swipePage when this is false.
    /// </summary>
    public bool handleSwipes = true;
    public float maxForce = 15f;

    [RuntimeOnly] public LevelMenu? levelMenu;
    [RuntimeOnly] public Vector3 startpos;
    [RuntimeOnly] public Vector3 oldpos;
    [RuntimeOnly] public Vector3 endpos;
    [RuntimeOnly] public Vector3 finalPosition;
    [RuntimeOnly] public float startTime;

    protected override void Start() => levelMenu = Runtime.Find("Canvas")?.GetComponent<LevelMenu>();

    protected override void Update()
    {
        var touches = Runtime.Input.Touches;
        if (touches.Count == 0 || levelMenu == null) return;
        var touch = touches[0];
        // Screen y goes into Z, so vertical travel adds to Length() while X alone decides
        // direction.
        var pos = new Vector3(touch.Position.X, 0, touch.Position.Y);
        float dt = Runtime.Time.Delta;
        switch (touch.Phase)
        {
            case TouchPhase.Began:
                startTime = Runtime.Time.Elapsed;
                startpos = oldpos = pos;
                break;
            case TouchPhase.Moved:
                if (handleSwipes && pos.X != oldpos.X)
                {
                    var d = pos - oldpos;
                    float v = d.Length() * dt * 0.2f;
                    if (d.X >= 0) v = -v;
                    // The two negations cancel: 10 pixels right at dt 0.02 gives v = -0.04, so
                    // move(8); left gives move(-8).
                    levelMenu.move(v * -200f);
                }
                oldpos = pos;
                break;
            case TouchPhase.Canceled:
                levelMenu.swipePage(15f);
                break;
            case TouchPhase.Ended:
            {
                endpos = pos;
                finalPosition = endpos - startpos;
                // 300 pixels right at dt 0.02 gives 2.1; held 0.3 seconds, the force is 7.
                float v = finalPosition.Length() * dt * 0.35f;
                if (finalPosition.X < 0) v = -v;
                float held = Runtime.Time.Elapsed - startTime;
                // A press and release within one frame has no speed to speak of.
                float force = held > 0 ? Math.Clamp(v / held, -maxForce, maxForce) : 0f;
                levelMenu.swipePage(force);
                break;
            }
        }
    }
}
