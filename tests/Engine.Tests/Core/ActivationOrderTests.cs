/*
 * Checks that a whole subtree is active before its OnEnable calls run: Runtime.Find skips inactive
 * objects, so the probe on the dialog gets the button only if the child was switched on first.
 */
namespace SweetTrouble.Engine.Tests;

public class ActivationOrderTests
{
    sealed class FindsChild : Component
    {
        public SceneObject? seen;
        protected internal override void OnEnable() => seen = Runtime.Find("button");
    }

    [Fact]
    public void AnActivatedParentFindsItsChildrenActiveInItsOnEnable()
    {
        var rt = new Runtime();
        var dialog = new SceneObject("dialog", rt);
        var button = new SceneObject("button", rt);
        button.Transform.SetParent(dialog.Transform);
        dialog.SetActive(false);
        var probe = dialog.AddComponent<FindsChild>();
        dialog.SetActive(true);
        Assert.Same(button, probe.seen);
    }
}
