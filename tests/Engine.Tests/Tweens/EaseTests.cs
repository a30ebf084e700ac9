/*
 * Pins the easing curves to known values and to properties that hold across the whole Ease enum,
 * then checks how ease names are parsed. All feeds the property tests from the enum itself, so a
 * newly added ease is covered without editing a list. Comparisons allow for float rounding at four
 * or five decimals.
 */
namespace SweetTrouble.Engine.Tests;

public class EaseTests
{
    /// <summary>
    /// Values follow from the curve formulas: OutExpo at 0.5 is 1 - 2^-5 = 0.96875. The Back and
    /// Elastic rows leave the 0 to 1 range, so clamping the result would break them.
    /// </summary>
    [Theory]
    [InlineData(Ease.OutExpo, 0f, 0f)]
    [InlineData(Ease.OutExpo, 0.5f, 0.96875f)]
    [InlineData(Ease.OutExpo, 1f, 1f)]
    [InlineData(Ease.InExpo, 0f, 0f)]
    [InlineData(Ease.OutBounce, 1f, 1f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.InBounce, 0.5f, 0.234375f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutCubic, 0.75f, 0.9375f)]
    [InlineData(Ease.OutQuint, 0.5f, 0.96875f)]
    [InlineData(Ease.OutSine, 0.5f, 0.70710677f)]
    [InlineData(Ease.OutCirc, 0.5f, 0.8660254f)]
    [InlineData(Ease.InBack, 0.5f, -0.0876975f)]
    [InlineData(Ease.OutBack, 0.5f, 1.0876975f)]
    [InlineData(Ease.OutElastic, 0.1f, 1.25f)]
    [InlineData(Ease.Linear, 0.3f, 0.3f)]
    public void KnownValues(Ease ease, float t, float expected) =>
        Assert.Equal(expected, Eases.Evaluate(ease, t), 4);

    public static TheoryData<Ease> All()
    {
        var d = new TheoryData<Ease>();
        foreach (var e in Enum.GetValues<Ease>()) d.Add(e);
        return d;
    }

    [Theory]
    [MemberData(nameof(All))]
    public void EveryEaseStartsAtZeroAndEndsAtOne(Ease ease)
    {
        Assert.Equal(0f, Eases.Evaluate(ease, 0), 5);
        Assert.Equal(1f, Eases.Evaluate(ease, 1), 5);
    }

    [Theory]
    [MemberData(nameof(All))]
    public void InOutFormsArePointSymmetricAndInIsTheMirrorOfOut(Ease ease)
    {
        var name = ease.ToString();
        foreach (var t in new[] { 0.1f, 0.3f, 0.45f })
        {
            // "InOut" has to be tested first, since those names also start with "In". InOutQuad at
            // 0.1 gives 0.02 and at 0.9 gives 0.98, which sum to 1.
            if (name.StartsWith("InOut"))
                Assert.Equal(1f, Eases.Evaluate(ease, t) + Eases.Evaluate(ease, 1 - t), 4);
            else if (name.StartsWith("In"))
            {
                // Dropping the first two letters turns "InQuad" into "OutQuad", so Out forms are
                // checked through their In partner. Parse throws if an In ease has no such
                // partner.
                var outForm = Enum.Parse<Ease>("Out" + name[2..]);
                Assert.Equal(1f, Eases.Evaluate(ease, t) + Eases.Evaluate(outForm, 1 - t), 4);
            }
        }
    }

    [Theory]
    [InlineData("easeOutExpo", true, Ease.OutExpo)]
    [InlineData("EASEINOUTBACK", true, Ease.InOutBack)]
    [InlineData("linear", true, Ease.Linear)]
    [InlineData("OutBounce", true, Ease.OutBounce)]
    [InlineData("easeWobble", false, Ease.OutQuad)]
    [InlineData("3", false, Ease.OutQuad)]
    [InlineData("", false, Ease.OutQuad)]
    public void ParsesEaseNames(string name, bool ok, Ease expected)
    {
        Assert.Equal(ok, Eases.TryParse(name, out var e));
        // A refused name is judged by the returned flag alone; "3" must be refused although
        // Enum.TryParse would accept digits.
        if (ok) Assert.Equal(expected, e);
    }
}
