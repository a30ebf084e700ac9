using SweetTrouble.Engine;

namespace SweetTrouble.Game;

/// <summary>
/// A hidden tap sequence that opens the host test scene: three taps on "window", four on "tree",
/// three more on "window". Any other tap breaks it until the objects are enabled again.
/// </summary>
public sealed class TestAdsTrick : Component, IPointerDownHandler
{
    static int windowCount;
    static int treeCount;

    protected override void OnEnable()
    {
        windowCount = 0;
        treeCount = 0;
    }

    public void OnPointerDown(PointerEventData e) => Tap();

    public void Tap()
    {
        switch (Owner.Name)
        {
            case "window":
                windowCount++;
                if (windowCount == 6 && treeCount == 4) Runtime.Scenes.Load("TestAdsScene");
                break;
            case "tree":
                if (windowCount == 3) treeCount++;
                else windowCount = 99999;
                break;
            default:
                if (windowCount != 3) windowCount = 99999;
                break;
        }
    }
}
