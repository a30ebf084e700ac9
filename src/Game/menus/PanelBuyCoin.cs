using SweetTrouble.Engine;

namespace SweetTrouble.Game;

/// <summary>
/// The coin shop: four coin packs and a sponsored-break row. There are no payments: a pack
/// button only answers with a sound. Used by the levels (through the not-enough dialog) and by
/// the main menu, which only activates it.
/// </summary>
public sealed class PanelBuyCoin : Component
{
    public const float Hidden = 600f;
    public const string CloseParam = "buyClose";

    public SceneObject? panel;

    // Activation alone shows the shop too (the main menu does no more); without this a shop
    // closed once would come back parked at its hidden height, out of sight.
    protected override void OnEnable()
    {
        panel = Transform.FindDeep("panel")?.Owner;
        FillTexts();
        DialogMove.Slide(panel, DialogMove.Shown, "OnShowCompleted", Owner);
    }

    public void showMe()
    {
        panel = Transform.FindDeep("panel")?.Owner;
        FillTexts();
        GameData.getInstance().lockGame(true, true);
        DialogMove.Slide(panel, DialogMove.Shown, "OnShowCompleted", Owner);
    }

    void FillTexts()
    {
        var t = panel?.Transform;
        DialogMove.Text(DialogMove.Child(t, "title"), "titleShop");
        DialogMove.Text(DialogMove.Child(t, "btnClose"), "btnClose");
        for (int i = 0; i < 4; i++)
        {
            var row = Row(i);
            if (row == null) continue;
            DialogMove.Text(row.Transform.Find("lbDetail")?.Owner, "price" + (i + 1) + "tip");
            DialogMove.Text(row.Transform.Find("lbPrice")?.Owner, "price" + (i + 1));
        }
        var ads = DialogMove.Child(t, "watchAdsRow")?.Transform;
        DialogMove.Text(ads?.Find("lbDetail")?.Owner, "watchAdsDetail");
        DialogMove.Text(ads?.Find("lbPrice")?.Owner, "watchAdsPrice");
    }

    // The shop's own rows first, so a "row0" elsewhere in a menu scene cannot take their texts.
    SceneObject? Row(int i) => Transform.FindDeep("row" + i)?.Owner ?? SceneLookup.Anywhere(Runtime, "row" + i);

    public void OnClick2(SceneObject g)
    {
        switch (g.Name)
        {
            case "btnBuyCoin":
                GameManager.getInstance().playSfx("select");
                var row = g.Transform.Parent?.Name ?? "";
                Runtime.Log.Debug(row.Length > 3 && char.IsAsciiDigit(row[3])
                    ? "coin pack " + (row[3] - '0') + " chosen; payments are not available here"
                    : $"a coin pack button under '{row}', which is not a pack row");
                break;
            case "btnClose":
                panel = Transform.FindDeep("panel")?.Owner;
                DialogMove.Slide(panel, Hidden, "OnHideCompleted", Owner, CloseParam);
                break;
            case "btnWatchAds":
                GameManager.getInstance().ShowRewardedAd();
                break;
        }
    }

    public void OnHideCompleted(string str)
    {
        if (str != CloseParam) return;
        Owner.SetActive(false);
        GameData.getInstance().lockGame(false, true);
    }
}
