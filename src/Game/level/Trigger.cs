/*
 * Turns a collider entering this zone into a win, a loss or a message to the object named
 * gameContainer, chosen by the active scene's name and the entering object's name or tag. Start
 * looks that object up once, while the level controller is read from GameData.main at each entry.
 * A pairing that matches no case does nothing.
 */
using System.Numerics;
using SweetTrouble.Engine;

namespace SweetTrouble.Game;

/// <summary>A 3D trigger zone whose reaction depends on the level and on what enters it.</summary>
public sealed class Trigger : Component
{
    [RuntimeOnly] public SceneObject? g;

    protected override void Start() => g = Runtime.Find("gameContainer");

    void OnTriggerEnter(Collider other)
    {
        var o = other.Owner;
        var main = GameData.getInstance().main;
        switch (Runtime.Scenes.ActiveScene.Name)
        {
            case "level2" when o.Name == "mouse":
            case "level14" when o.Name == "bread":
                g?.SendMessage("mouseHitBread");
                break;
            // Tested before the name, so an object tagged "game" loses the level even if it is
            // called "bread".
            case "level4" when o.Tag == "game":
                Runtime.Destroy(o);
                main?.gameFailed();
                break;
            case "level4" when o.Name == "bread":
                o.SetActive(false);
                main?.gameWin(false);
                break;
            // Height is compared only on entry: with the zone at y 2, bread at 2.5 wins and bread
            // at 3 does not.
            case "level9" when o.Name == "bread" && MathF.Abs(o.Transform.Position.Y - Transform.Position.Y) < 1:
                // Physics must let go of the bread first, or it could move it off the spot set
                // below.
                if (o.GetComponent<Rigidbody2D>() is { } rb2) rb2.BodyType = RigidbodyType2D.Kinematic;
                if (o.GetComponent<Rigidbody>() is { } rb) rb.IsKinematic = true;
                o.Transform.SetParent(Transform);
                o.Transform.Position = new Vector3(-0.2f, -0.8f, 0);
                main?.gameWin(false);
                break;
            case "level11" when o.Name == "bread":
                main?.gameWin(false);
                o.SetActive(false);
                break;
            case "level16" when o.Name == "hole":
                g?.SendMessage("dropInHole");
                break;
            case "level16" when o.Name == "holecover":
                g?.SendMessage("dropOnCover");
                break;
            case "level20" when o.Name == "breadcollider":
                main?.gameWin(false);
                // The collider sits on a child, so its parent is what gets hidden.
                o.Transform.Parent?.Owner.SetActive(false);
                break;
        }
    }
}
