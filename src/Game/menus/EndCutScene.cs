using System.Collections;
using System.Globalization;
using SweetTrouble.Engine;

namespace SweetTrouble.Game;

/// <summary>
/// The closing comic after the last level: four pictures of how the two end up together, each
/// with its bubbles ("bubble" + k under "pic" + i, texts "endCut" + i + "_" + k), then the card
/// "endCard" with the end title, thanks and credits, and a fade back to the level select.
/// </summary>
public sealed class EndCutScene : ComicScene
{
    const int Pictures = 4;

    /// <summary>How long the end card stays before the fade to black.</summary>
    public const float CardSeconds = 7f;

    [RuntimeOnly] public List<Graphic> card = new();
    readonly List<float> cardAlpha = new();

    protected override string PlayedKey => Keys.EndCutPlayed;

    protected override string NextScene(bool seenBefore) => "LevelMenu";

    protected override void Begin()
    {
        GameManager.getInstance().playMusic("bglastwin", false);
        CollectPictures(Pictures);
        for (int i = 0; i < Pictures; i++)
        {
            var pic = Picture(i);
            for (int k = 0; pic?.Transform.Find(Bubble(k)) != null; k++)
                PrepareBubble(pic, Bubble(k), "endCut" + i.ToString(CultureInfo.InvariantCulture) + "_" + k.ToString(CultureInfo.InvariantCulture));
        }
        HideCard();
        StartRoutine(nameof(story));
    }

    static string Bubble(int k) => "bubble" + k.ToString(CultureInfo.InvariantCulture);

    IEnumerator story()
    {
        FadeIn(0);
        yield return Wait.Seconds(1.5f);
        Say(0, 0, "ei");            // she wakes: was it all a dream?
        yield return Wait.Seconds(2f);
        Say(0, 1, "en");
        yield return Wait.Seconds(2.5f);
        FadeIn(1);
        yield return Wait.Seconds(1f);
        Say(1, 0, "giveheart");     // he finally says it
        yield return Wait.Seconds(3f);
        FadeIn(2);
        yield return Wait.Seconds(1f);
        Say(2, 0, "giggle");
        yield return Wait.Seconds(3f);
        FadeIn(3);
        yield return Wait.Seconds(1f);
        Say(3, 0, null);
        yield return Wait.Seconds(2f);
        Say(3, 1, "boysmile");
        yield return Wait.Seconds(3.5f);
        ShowCard();
        yield return Wait.Seconds(CardSeconds);
        FadeOut(2f);
    }

    void Say(int picture, int bubble, string? sound)
    {
        ShowBubble(Picture(picture), Bubble(bubble));
        if (sound != null) GameManager.getInstance().playSfx(sound);
    }

    // The card and its texts start invisible and fade in together, each to its own colour.
    void HideCard()
    {
        var root = Runtime.Find("endCard");
        if (root == null) return;
        card = root.GetComponentsInChildren<Graphic>(true).ToList();
        foreach (var g in card)
        {
            cardAlpha.Add(g.Color.A);
            g.Color = g.Color with { A = 0 };
        }
    }

    void ShowCard()
    {
        for (int i = 0; i < card.Count; i++) card[i].Fade(cardAlpha[i], 1f);
    }

    /// <summary>True once the end card has started to show.</summary>
    public bool CardShown => card.Count > 0 && card[0].Color.A > 0;
}
