using System.Collections;
using SweetTrouble.Engine;

namespace SweetTrouble.Game;

/// <summary>
/// Divides a wide level into pages, each marked by an object whose x the camera looks at. The
/// arrows move one page; handlers move to any page. The input lock is held while the camera glides.
/// </summary>
public sealed class SceneContainer : Component
{
    public SceneObject[] mapMarks = Array.Empty<SceneObject>();
    public int startMarkNo;
    /// <summary>
    /// How many pages, from the first, the arrows turn through (0: all of them). The pages after
    /// them are places the story's own camera moves go to, never the player.
    /// </summary>
    public int arrowPages;
    [RuntimeOnly] public Button? btnLeft;
    [RuntimeOnly] public Button? btnRight;
    [RuntimeOnly] public int cPage;
    [RuntimeOnly] public SceneObject? mainCam;

    static GameData Data => GameData.getInstance();

    protected override void Start() => StartRoutine(startUp());

    IEnumerator startUp()
    {
        Data.isLock = true;
        yield return Wait.EndOfFrame;
        btnLeft = Runtime.Find("btnTurnLeft")?.GetComponent<Button>();
        btnRight = Runtime.Find("btnTurnRight")?.GetComponent<Button>();
        btnLeft?.onClick.AddListener(clickLeft);
        btnRight?.onClick.AddListener(clickRight);
        cPage = startMarkNo;
        mainCam = Runtime.Find(Camera.MainCameraName);
        checkArrow();
        Data.isLock = true;
        // A level without marks has nothing to glide to; it only needs the lock released.
        if (!HasMark(cPage) || mainCam == null) { Data.isLock = false; yield break; }
        mainCam.Transform.MoveX(mapMarks[cPage].Transform.Position.X, 0.1f).OnComplete(() => Data.isLock = false);
    }

    bool HasMark(int i) => i >= 0 && i < mapMarks.Length && mapMarks[i].Alive();

    int TurnablePages => arrowPages > 0 ? Math.Min(arrowPages, mapMarks.Length) : mapMarks.Length;

    /// <summary>Shows the arrows that lead somewhere.</summary>
    public void checkArrow()
    {
        if (mapMarks.Length == 0)
        {
            btnLeft?.Owner.SetActive(false);
            btnRight?.Owner.SetActive(false);
            return;
        }
        bool turnable = cPage < TurnablePages;
        btnRight?.Owner.SetActive(turnable && cPage < TurnablePages - 1);
        btnLeft?.Owner.SetActive(turnable && cPage > 0);
    }

    public void clickLeft() => Turn(-1);

    public void clickRight() => Turn(+1);

    void Turn(int step)
    {
        if (!Data.isLock && cPage + step < TurnablePages && HasMark(cPage + step) && mainCam.Alive())
        {
            GameManager.getInstance().playSfx("transition");
            cPage += step;
            int reached = cPage;
            Data.isLock = true;
            mainCam.Transform.MoveX(mapMarks[cPage].Transform.Position.X, 0.1f).OnComplete(() =>
            {
                Data.isLock = false;
                Owner.SendMessage("indexChanged", reached);
            });
        }
        checkArrow();
    }

    /// <summary>Glides to page <paramref name="index"/> in 0.3 s; the lock is released on arrival unless kept.</summary>
    public void manualScene(int index, bool keepLock = false)
    {
        cPage = index;
        if (HasMark(index) && mainCam.Alive())
            mainCam.Transform.MoveX(mapMarks[index].Transform.Position.X, 0.3f).OnComplete(() =>
            {
                if (!keepLock) Data.isLock = false;
            });
        else if (!keepLock) Data.isLock = false;
        checkArrow();
    }

    /// <summary>The host's answer to a rewarded advertisement, passed on to the sound manager.</summary>
    public void ShowRewardedAd_CallBack(string str) => GameManager.getInstance().CompleteMethod(str);
}
