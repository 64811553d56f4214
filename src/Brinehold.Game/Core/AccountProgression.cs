/*
 * Turns total XP into level, rank and progress, and cleans or generates player names.
 * GetTotalXpForLevel defines the curve; GetLevel searches it and GetProgress combines both into an
 * AccountProgress. The name methods are separate: SanitizePlayerName falls back to
 * GenerateDefaultPlayerName, which writes its number through ToPersianDigits. The class holds no
 * state.
 */
using System.Globalization;

namespace Brinehold.Core;

/// <summary>Account level, rank and player-name rules.</summary>
public static class AccountProgression
{
    public const int MaxAccountLevel = 50;
    public const int MaxPlayerNameLength = 24;
    public const string DefaultPlayerNamePrefix = "ناوی";
    public const string LegacyDefaultPlayerName = "Captain";
    public const int XpCurveStep = 100;

    /// <summary>
    /// The threshold is (level - 1) squared times 100: level 1 needs 0, level 2 needs 100, level 3
    /// needs 400 and level 50 needs 240100. Levels outside 1 to 50 are clamped.
    /// </summary>
    public static int GetTotalXpForLevel(int level)
    {
        int l = Math.Clamp(level, 1, MaxAccountLevel) - 1;
        return l * l * XpCurveStep;
    }

    /// <summary>
    /// Thresholds rise with the level, so the search can stop at the first one not reached: 399 XP
    /// is level 2 and 400 is level 3. Negative XP counts as 0.
    /// </summary>
    public static int GetLevel(int totalXp)
    {
        int xp = Math.Max(0, totalXp);
        int level = 1;
        for (int l = 2; l <= MaxAccountLevel; l++)
        {
            if (xp < GetTotalXpForLevel(l)) break;
            level = l;
        }
        return level;
    }

    /// <summary>
    /// The arms are tested from the top, so their descending order matters: level 39 fails the
    /// first and becomes Captain.
    /// </summary>
    public static AccountRank GetRank(int level) => level switch
    {
        >= 40 => AccountRank.Commander,
        >= 25 => AccountRank.Captain,
        >= 15 => AccountRank.Lieutenant,
        >= 5 => AccountRank.Cadet,
        _ => AccountRank.Rookie,
    };

    public static AccountProgress GetProgress(int totalXp)
    {
        int xp = Math.Max(0, totalXp);
        int level = GetLevel(xp);
        int current = GetTotalXpForLevel(level);
        int next = GetTotalXpForLevel(Math.Min(MaxAccountLevel, level + 1));
        // At the top level next equals current, so the division below would give 0 or more than 1;
        // the bar is set to full instead.
        if (level >= MaxAccountLevel) return new AccountProgress(level, xp, current, next, 1f, AccountRank.Commander);
        // With 650 XP the level is 3, so this is (650 - 400) / (900 - 400) = 0.5.
        float progress = (float)(xp - current) / Math.Max(1, next - current);
        return new AccountProgress(level, xp, current, next, progress, GetRank(level));
    }

    public static string GetDefaultRankTitle(AccountRank rank) => rank switch
    {
        AccountRank.Cadet => "Cadet",
        AccountRank.Lieutenant => "Lieutenant",
        AccountRank.Captain => "Captain",
        AccountRank.Commander => "Commander",
        _ => "Rookie",
    };

    /// <summary>
    /// A blank name becomes a generated one; any other is trimmed and cut to 24 code units. The cut
    /// never splits a surrogate pair and drops the spaces it leaves at the end, so a cleaned name is
    /// cleaned again to itself.
    /// </summary>
    public static string SanitizePlayerName(string? value)
    {
        // Each call with a blank name draws a new one, so a caller that wants it to last must keep
        // the result.
        if (string.IsNullOrWhiteSpace(value)) return GenerateDefaultPlayerName();
        var trimmed = value.Trim();
        if (trimmed.Length <= MaxPlayerNameLength) return trimmed;
        // If the 24th code unit opens a surrogate pair, the cut falls before it and 23 units
        // remain.
        int length = char.IsHighSurrogate(trimmed[MaxPlayerNameLength - 1]) ? MaxPlayerNameLength - 1 : MaxPlayerNameLength;
        return trimmed[..length].TrimEnd();
    }

    /// <summary>"ناوی" and six Persian digits taken from a fresh GUID.</summary>
    public static string GenerateDefaultPlayerName()
    {
        Span<byte> bytes = stackalloc byte[16];
        GuidSource.NewGuid().TryWriteBytes(bytes);
        // The shifts fix the byte order on every machine, and the cast to uint keeps the value
        // non-negative when the top bit is set.
        uint number = (uint)(bytes[0] | bytes[1] << 8 | bytes[2] << 16 | bytes[3] << 24);
        // D6 pads with zeros, so a remainder of 42 becomes "000042".
        var digits = (number % 1_000_000u).ToString("D6", CultureInfo.InvariantCulture);
        return DefaultPlayerNamePrefix + " " + ToPersianDigits(digits);
    }

    /// <summary>
    /// Outer spaces are ignored but case is not: " Captain " matches and "captain" does not.
    /// </summary>
    public static bool IsLegacyDefaultPlayerName(string? value) =>
        value is not null && string.Equals(value.Trim(), LegacyDefaultPlayerName, StringComparison.Ordinal);

    /// <summary>Every ASCII digit becomes its Persian form (U+06F0..U+06F9).</summary>
    public static string ToPersianDigits(string text)
    {
        if (string.IsNullOrEmpty(text)) return text ?? "";
        return string.Create(text.Length, text, static (span, source) =>
        {
            for (int i = 0; i < source.Length; i++)
            {
                char c = source[i];
                // ASCII digits are 0x30 to 0x39, so setting the bits of 0x06C0 gives 0x06F0 to
                // 0x06F9 without a table.
                span[i] = c is >= '0' and <= '9' ? (char)(c | 0x06C0) : c;
            }
        });
    }
}
