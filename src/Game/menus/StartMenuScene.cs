using System.Collections;
using System.Reflection;
using SweetTrouble.Engine;

namespace SweetTrouble.Game;

/// <summary>
/// The girl's idle life on the main menu, for as long as it is shown: seated, up and walking,
/// sometimes a stop to stand or wave, off screen, back again and down on the sofa.
/// </summary>
/// <remarks>A pose is shown and hidden by its renderer, so every pose object stays findable by name.</remarks>
public sealed class StartMenuScene : Component
{
    public SceneObject? girlhello;
    public SceneObject? girlstandease;
    public SceneObject? girlwalk;
    public SceneObject? girlsitside;
    public SceneObject? girlsitfront;
    public SceneObject? pos0;
    public SceneObject? pos1;
    public SceneObject? pos2;

    /// <summary>The next wait, in whole seconds.</summary>
    public int trnd;

    protected override void Start()
    {
        BindByName();
        Show(girlsitside, false);
        DrawWait();
        StartRoutine(nameof(startPlay));
    }

    void BindByName()
    {
        foreach (var f in GetType().GetFields(BindingFlags.Public | BindingFlags.Instance))
            if (f.FieldType == typeof(SceneObject) && Runtime.Find(f.Name) is { } o) f.SetValue(this, o);
    }

    // 4, 5 or 6 seconds; 7 only when the draw hits the very top.
    void DrawWait() => trnd = (int)Runtime.Random.Range(4f, 7f);

    IEnumerator startPlay()
    {
        yield return Wait.Seconds(trnd);
        Show(girlsitside, false);
        Show(girlsitfront, false);
        PlaceAt(girlwalk, girlsitside);
        Show(girlwalk, true);
        if (Runtime.Random.Range(0, 2) == 1) Walk(X(pos1), 1f, stop);
        else Walk(X(pos2), 5f, walktoend);
    }

    void stop()
    {
        Show(girlwalk, false);
        var pose = Runtime.Random.Range(0, 2) == 1 ? girlstandease : girlhello;
        PlaceAt(pose, girlwalk);
        Show(pose, true);
        DrawWait();
        StartRoutine(nameof(leaveStand));
    }

    IEnumerator leaveStand()
    {
        yield return Wait.Seconds(trnd);
        Show(girlhello, false);
        Show(girlstandease, false);
        Show(girlwalk, true);
        Walk(X(pos2), 2f, walktoend);
    }

    void walktoend()
    {
        PlaceAt(girlwalk, pos0);
        Walk(X(girlsitside), 2.5f, () =>
        {
            Show(girlwalk, false);
            Show(girlsitside, true);
            StartRoutine(Util.DelayToInvokeDo(() =>
            {
                Show(girlsitside, false);
                Show(girlsitfront, true);
                DrawWait();
                StartRoutine(nameof(startPlay));
            }, 1f));
        });
    }

    void Walk(float x, float seconds, Action then)
    {
        if (girlwalk == null)
        {
            then();
            return;
        }
        girlwalk.Transform.MoveX(x, seconds).SetEase(Ease.Linear).OnComplete(then);
    }

    static float X(SceneObject? o) => o?.Transform.Position.X ?? 0;

    // Only x is taken from the mark: every pose keeps its own height.
    static void PlaceAt(SceneObject? pose, SceneObject? at)
    {
        if (pose == null || at == null) return;
        pose.Transform.Position = new System.Numerics.Vector3(at.Transform.Position.X, pose.Transform.Position.Y, 0);
    }

    static void Show(SceneObject? pose, bool on)
    {
        if (pose == null) return;
        foreach (var r in pose.GetComponents<Renderer>()) r.Enabled = on;
    }
}
