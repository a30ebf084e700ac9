using SweetTrouble.Engine;

namespace SweetTrouble.Game;

/// <summary>
/// A hidden tap sequence that opens the host test scene: three taps on "window", four on "tree",
/// three more on "window". Any other tap breaks it until the objects are enabled again.
/// </summary>
public sealed class TestAdsTrick : Component, IPointerDownHandler
{
    // The window and the tree each carry one of these; the count of the sequence is shared.
    sealed class Count
    {
        public int window, tree;
    }

    Count Taps => Runtime.Service<Count>();

    protected override void OnEnable()
    {
        Taps.window = 0;
        Taps.tree = 0;
    }

    public void OnPointerDown(PointerEventData e) => Tap();

    public void Tap()
    {
        var taps = Taps;
        ref int windowCount = ref taps.window;
        ref int treeCount = ref taps.tree;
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
