/*
 * Pins the Persian texts that UpgradeSectionTabsUI builds for cards: type label, percentages,
 * effect lists and full descriptions. The methods are static and work from an id, a level or a
 * factor, so no menu or save is opened here. The texts build on each other: the percent style
 * shows up inside the parts AddEffect writes, GetEffectAtLevel lists such parts separated by a
 * Persian comma, and GetCardDescription embeds that list. A change to rounding or wording in a
 * lower step therefore shows up in several tests at once.
 */
using Brinehold.UI;

namespace Brinehold.Game.Tests.UI.Upgrades;

public sealed class CardTextsTests
{
    /// <summary>
    /// The gun_ prefix decides the gun label, even for gun_unknown, which has no description of its
    /// own. It is case-sensitive: Gun_rapid_fire falls through to the attack label.
    /// </summary>
    [Theory]
    [InlineData("gun_rapid_fire", "ویژهٔ مسلسل")]
    [InlineData("gun_unknown", "ویژهٔ مسلسل")]
    [InlineData("faster_refill", "کارت پشتیبانی")]
    [InlineData("faster_speed", "کارت پشتیبانی")]
    [InlineData("double_shot", "کارت تهاجمی")]
    [InlineData("Gun_rapid_fire", "کارت تهاجمی")]
    public void CardTypes(string id, string type) => Assert.Equal(type, UpgradeSectionTabsUI.GetCardType(id));

    /// <summary>
    /// The fraction is multiplied by 100 and kept to one decimal, which is dropped when zero: 0.125
    /// gives 12.5, 0.25 gives 25. The halfway inputs land on the even tenth, 0.05 on 0 and 0.15 on
    /// 0.2. Negative and infinite input gives 0.
    /// </summary>
    [Theory]
    [InlineData(0.25f, "۲۵٪")]
    [InlineData(0.125f, "۱۲٫۵٪")]
    [InlineData(0.0005f, "۰٪")]
    [InlineData(0.0015f, "۰٫۲٪")]
    [InlineData(1.5f, "۱۵۰٪")]
    [InlineData(-0.2f, "۰٪")]
    [InlineData(float.PositiveInfinity, "۰٪")]
    public void PercentsAreTenthsWithThePersianSeparatorAndSign(float fraction, string text) =>
        Assert.Equal(text, UpgradeSectionTabsUI.Percent(fraction));

    /// <summary>
    /// The written percentage is the distance from 1: 0.8 gives 20 less, 1.18 gives 18 more.
    /// 1.0000001f is stored as a float slightly above 1, so its null row requires a tolerance and
    /// not an exact comparison.
    /// </summary>
    [Theory]
    [InlineData(0.8f, "قدرت ضربه: ۲۰٪ کمتر")]
    [InlineData(1.18f, "قدرت ضربه: ۱۸٪ بیشتر")]
    [InlineData(1.0000001f, null)]
    [InlineData(1f, null)]
    public void AnEffectPartIsWrittenOnlyWhenItsFactorIsNotOne(float multiplier, string? part)
    {
        var parts = new List<string>();
        UpgradeSectionTabsUI.AddEffect(parts, multiplier, "قدرت ضربه");
        Assert.Equal(part is null ? [] : new[] { part }, parts);
    }

    // Every factor of the effect list, in its order, from cards of the authored kinds at level 1.
    [Theory]
    [InlineData("heavy_damage", "قدرت ضربه: ۲۵٪ بیشتر، سرعت پرتابه: ۲۰٪ کمتر، سرعت تأمین مهمات: ۱۰٪ کمتر")]
    [InlineData("faster_speed", "سرعت پرتابه: ۱۸٪ بیشتر، شعاع انفجار: ۲۵٪ کمتر")]
    [InlineData("water_explosion", "قدرت ضربه: ۱۰٪ کمتر، شعاع انفجار: ۱۰٪ بیشتر، قدرت موج انفجار: ۰٫۸٪ بیشتر")]
    [InlineData("gun_rapid_fire", "زمان بین شلیکها: ۱۲٪ کمتر، گرمای هر شلیک: ۱۸٪ بیشتر")]
    [InlineData("gun_cooling", "زمان بین شلیکها: ۸٪ بیشتر، گرمای هر شلیک: ۲۰٪ کمتر")]
    [InlineData("gun_extended_mag", "سرعت تأمین مهمات: ۱۰٪ کمتر، ظرفیت خشاب: ۲۰٪ بیشتر")]
    [InlineData("target_lock", "")]
    public void EffectsAtLevelOne(string id, string effect) => Assert.Equal(effect, UpgradeSectionTabsUI.GetEffectAtLevel(id, 1));

    /// <summary>
    /// The scaled gain is 0.18 × 1.9 = 0.342, which appears as 34.2 percent.
    /// </summary>
    [Fact]
    public void EffectsGrowWithTheLevel()
    {
        // 1 + 0.18 × 1.9 at level 10; the damage cost does not scale.
        Assert.Equal("قدرت ضربه: ۸٪ کمتر، سرعت تأمین مهمات: ۳۴٫۲٪ بیشتر", UpgradeSectionTabsUI.GetEffectAtLevel("faster_refill", 10));
    }

    [Fact]
    public void DescriptionsCarryTheEffectNowAndAfterTheUpgradeBelowTheTop()
    {
        // The expected effects come from GetEffectAtLevel itself, so this test covers how the
        // description is put together; figures are pinned by the tests above.
        string now = UpgradeSectionTabsUI.GetEffectAtLevel("faster_speed", 3);
        string next = UpgradeSectionTabsUI.GetEffectAtLevel("faster_speed", 4);
        Assert.Equal("پرتابه سریعتر به هدف میرسد، اما شعاع انفجار کوچکتر میشود و به هدفگیری دقیقتری نیاز دارید. برد مسلسل تغییری نمیکند."
            + "\nاثر در این سطح: " + now + "\nپس از ارتقا: " + next, UpgradeSectionTabsUI.GetCardDescription("faster_speed", 3));
        // Without a difference between levels 3 and 4, swapping the two effect lines would go
        // unnoticed.
        Assert.NotEqual(now, next);
        string top = UpgradeSectionTabsUI.GetCardDescription("faster_speed", 10);
        Assert.EndsWith("\nاثر در بالاترین سطح: " + UpgradeSectionTabsUI.GetEffectAtLevel("faster_speed", 10), top);
        Assert.DoesNotContain("پس از ارتقا", top);
    }

    [Fact]
    public void UnknownIdsGetTheGeneralTextAndTheTwoVolleyCardsShareOne()
    {
        // Comparing the whole string also shows that no effect line follows when there is no
        // effect to list.
        Assert.Equal("ویژگیهای سلاح را بهبود میدهد.", UpgradeSectionTabsUI.GetCardDescription("gun_unknown", 1));
        Assert.Equal("ویژگیهای سلاح را بهبود میدهد.", UpgradeSectionTabsUI.GetCardDescription("target_lock", 10));
        // Keeps just the first line, because the effect lines below it may differ between the two
        // cards.
        string Base(string id) => UpgradeSectionTabsUI.GetCardDescription(id, 1).Split('\n')[0];
        Assert.Equal(Base("double_shot"), Base("triple_shot"));
    }
}
