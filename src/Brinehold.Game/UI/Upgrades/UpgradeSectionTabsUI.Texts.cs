/*
 * Builds the Persian texts for a powerup card: its type label, its description and a list of what
 * it changes at a given level. GetCardDescription joins a fixed sentence from s_descriptions with
 * the list from GetEffectAtLevel, which passes each multiplier through AddEffect and Percent. The
 * methods keep no state; the numbers come from WeaponPowerupModifiers.GetCardStats.
 */
using System.Globalization;

namespace Brinehold.UI;

public sealed partial class UpgradeSectionTabsUI
{
    public const string GeneralCardDescription = "ویژگیهای سلاح را بهبود میدهد.";

    private static readonly Dictionary<string, string> s_descriptions = new(StringComparer.Ordinal)
    {
        ["gun_rapid_fire"] = "مسلسل سریعتر شلیک میکند، اما هر شلیک گرمای بیشتری تولید میکند.",
        ["gun_cooling"] = "گرمای هر شلیک را کاهش میدهد، اما فاصلهٔ زمانی بین شلیکها بیشتر میشود.",
        ["gun_extended_mag"] = "ظرفیت خشاب را افزایش میدهد تا مدت بیشتری شلیک کنید، اما مهمات کندتر تأمین میشود.",
        ["gun_heavy_rounds"] = "گلولهها آسیب بیشتری میزنند، اما فاصلهٔ زمانی بین شلیکها بیشتر میشود.",
        ["water_explosion"] = "پرتابه با برخورد به آب هم منفجر میشود. موج انفجار قویتر و گستردهتر است، اما قدرت پایهٔ ضربه کاهش مییابد. کشتیهای خودی هم از انفجار آسیب میبینند.",
        ["double_shot"] = VolleyDescription,
        ["triple_shot"] = VolleyDescription,
        ["damage_x13"] = "قدرت هر ضربه را افزایش میدهد تا دشمنان را سریعتر از پا درآورید.",
        ["heavy_damage"] = "قدرت هر ضربه بیشتر میشود، اما پرتابه کندتر حرکت میکند و تأمین مهمات زمان بیشتری میبرد.",
        ["faster_refill"] = "مهمات سریعتر تأمین میشود، اما قدرت هر ضربه کمی کاهش مییابد.",
        ["faster_speed"] = "پرتابه سریعتر به هدف میرسد، اما شعاع انفجار کوچکتر میشود و به هدفگیری دقیقتری نیاز دارید. برد مسلسل تغییری نمیکند.",
        ["bigger_damage_range"] = "شعاع انفجار و برد مسلسل را افزایش میدهد، اما قدرت هر ضربه کمتر میشود. انفجار گستردهتر، خطر آسیب به کشتیهای خودی را هم بیشتر میکند.",
    };

    /// <summary>
    /// Must stay const: a static readonly field declared after s_descriptions would still be null
    /// while that dictionary is being built.
    /// </summary>
    private const string VolleyDescription = "از حملهٔ اول، هر سه حمله یک بار دو پرتابه شلیک میکند. با دو کارت رگباری، این اثر یک حمله در میان فعال میشود. مهمات کندتر تأمین میشود و در سطحهای پایین، قدرت هر پرتابه کمتر است. مراقب کشتیهای خودی باشید.";

    public static string GetCardType(string? id)
    {
        // The prefix is tested first, so an id such as "gun_cooling" never reaches the support
        // check. Null falls through to the last label.
        if (id is not null && id.StartsWith("gun_", StringComparison.Ordinal)) return "ویژهٔ مسلسل";
        return id is "faster_refill" or "faster_speed" ? "کارت پشتیبانی" : "کارت تهاجمی";
    }

    public static string GetCardDescription(string? id, int level)
    {
        // An unknown or null id gets the general sentence instead of failing.
        string text = id is not null && s_descriptions.TryGetValue(id, out var own) ? own : GeneralCardDescription;
        string effect = GetEffectAtLevel(id, level);
        if (effect.Length == 0) return text;
        // At the top level there is no next level to preview, so only the current effect is shown.
        if (level >= PowerupCardProgression.MaxLevel) return text + "\nاثر در بالاترین سطح: " + effect;
        return text + "\nاثر در این سطح: " + effect + "\nپس از ارتقا: " + GetEffectAtLevel(id, level + 1);
    }

    public static string GetEffectAtLevel(string? id, int level)
    {
        var s = WeaponPowerupModifiers.GetCardStats(id, level);
        var parts = new List<string>(8);
        AddEffect(parts, s.DamageMultiplier, "قدرت ضربه");
        AddEffect(parts, s.SpeedMultiplier, "سرعت پرتابه");
        // Passing 1 makes the returned radius readable as a multiplier, like the other values; the
        // splash line below uses the same trick.
        AddEffect(parts, s.ApplyRadius(1f), "شعاع انفجار");
        AddEffect(parts, s.RefillRateMultiplier, "سرعت تأمین مهمات");
        if (s.WaterExplosion) AddEffect(parts, s.ApplySplashDamage(1f), "قدرت موج انفجار");
        AddEffect(parts, s.GunCooldownMultiplier, "زمان بین شلیکها");
        AddEffect(parts, s.GunHeatMultiplier, "گرمای هر شلیک");
        AddEffect(parts, s.GunCapacityMultiplier, "ظرفیت خشاب");
        return string.Join("، ", parts);
    }

    public static void AddEffect(List<string> parts, float multiplier, string label)
    {
        float tolerance = MathF.Max(1e-6f * MathF.Max(MathF.Abs(multiplier), 1f), 8f * float.Epsilon);
        // A multiplier within about one millionth of 1 counts as no change and adds no entry.
        // Otherwise 1.25 reads as 25% more and 0.8 as 20% less.
        if (MathF.Abs(multiplier - 1f) < tolerance) return;
        parts.Add(label + ": " + Percent(MathF.Abs(multiplier - 1f)) + " " + (multiplier > 1f ? "بیشتر" : "کمتر"));
    }

    public static string Percent(float fraction)
    {
        // Works in tenths of a percent: 0.125 becomes 125, then whole 12 and tenth 5. A zero tenth
        // is dropped, so 0.25 gives plain 25.
        float raw = MathF.Round(fraction * 1000f, MidpointRounding.ToEven);
        // NaN, infinite and negative input become 0, and the cap keeps the cast within the range
        // of long.
        long v = float.IsNaN(raw) || float.IsInfinity(raw) || raw < 0f ? 0 : (long)MathF.Min(raw, 1e15f);
        long whole = v / 10, tenth = v % 10;
        string text = tenth == 0
            ? whole.ToString(CultureInfo.InvariantCulture) + "٪"
            : whole.ToString(CultureInfo.InvariantCulture) + "٫" + tenth.ToString(CultureInfo.InvariantCulture) + "٪";
        return GameplayUiText.ToPersianDigits(text)!;
    }
}
