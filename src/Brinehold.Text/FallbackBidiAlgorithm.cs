/*
 * Computes one embedding level per UTF-16 unit, which the base class then cuts into runs and puts
 * in visual order. ResolveLevels asks Classify for a class per unit, then rewrites a working array
 * of classes in passes, each relying on what the earlier ones left. ResolveBrackets edits that
 * same array between the number rules and the neutral rules. By the level step only L, R, EN and
 * AN remain, and a last backward pass resets some levels using the untouched classes. There are no
 * instance fields, so each call works only on its own arrays.
 */
using System.Globalization;

namespace Brinehold.Text;

/// <summary>
/// The bidi algorithm without ICU: rules W1–W7, N1–N2, I1–I2 and L1 over one paragraph with no
/// explicit embeddings or isolates (those controls are ignored) and no bracket pairing. That is
/// enough for the game's Persian texts with numbers and Latin words in them.
/// </summary>
internal sealed class FallbackBidiAlgorithm : BidiAlgorithm
{
    public override string Name => "built-in";

    public override byte[] ResolveLevels(string paragraph, bool rightToLeft)
    {
        ArgumentNullException.ThrowIfNull(paragraph);
        var n = paragraph.Length;
        var levels = new byte[n];
        if (n == 0) return levels;

        var baseLevel = rightToLeft ? (byte)1 : (byte)0;
        var embedding = rightToLeft ? BidiClass.R : BidiClass.L;
        // Kept apart from the working copy because the last pass must know which units were
        // whitespace or separators, and by then the other array holds only resolved directions.
        var original = new BidiClass[n];
        for (var i = 0; i < n; i++) original[i] = Classify(paragraph, i);
        var types = (BidiClass[])original.Clone();

        // W1: marks (and ignorable format characters) take the type of what they follow.
        for (var i = 0; i < n; i++)
        {
            // Going forward means a chain of marks copies the same base, since the previous unit
            // is already rewritten. A zero-width non-joiner inside a Persian word thus counts as
            // part of the word.
            if (types[i] is BidiClass.NSM or BidiClass.BN)
                types[i] = i == 0 ? embedding : types[i - 1];
        }

        // W2: European digits after Arabic letters become Arabic numbers. W3: AL is R.
        var lastStrong = embedding;
        // The scan starts from the base direction, which is never AL, so digits ahead of the first
        // letter stay EN. In "ب 12" the letter sets AL and both digits become AN. AL must survive
        // until this pass is done, because it is the only thing that tells Arabic letters from
        // other right-to-left ones.
        for (var i = 0; i < n; i++)
        {
            switch (types[i])
            {
                case BidiClass.L or BidiClass.R or BidiClass.AL:
                    lastStrong = types[i];
                    break;
                case BidiClass.EN when lastStrong == BidiClass.AL:
                    types[i] = BidiClass.AN;
                    break;
            }
        }
        for (var i = 0; i < n; i++)
            if (types[i] == BidiClass.AL) types[i] = BidiClass.R;

        // W4: one separator between two numbers of the same kind joins them.
        for (var i = 1; i < n - 1; i++)
        {
            // The loop bounds leave out both ends, so the two neighbours exist. "1,2" becomes
            // three EN units, while in "1,,2" each comma has another comma beside it and stays a
            // separator. ES joins only EN, whereas CS also joins AN.
            var before = types[i - 1];
            var after = types[i + 1];
            if (types[i] == BidiClass.ES && before == BidiClass.EN && after == BidiClass.EN) types[i] = BidiClass.EN;
            else if (types[i] == BidiClass.CS && before == after && before is BidiClass.EN or BidiClass.AN) types[i] = before;
        }

        // W5: terminators ("%", "$") next to European digits are digits.
        for (var i = 0; i < n; i++)
        {
            if (types[i] != BidiClass.ET) continue;
            var j = i;
            while (j < n && types[j] == BidiClass.ET) j++;
            // The whole run of terminators is judged at once, so in "5%%" both signs become EN.
            // Digits already turned into AN do not count, and a "%" beside them is left to become
            // neutral.
            var touchesDigits = (i > 0 && types[i - 1] == BidiClass.EN) || (j < n && types[j] == BidiClass.EN);
            if (touchesDigits)
                for (var k = i; k < j; k++) types[k] = BidiClass.EN;
            i = j - 1;
        }

        // W6: what is left of separators and terminators is neutral.
        for (var i = 0; i < n; i++)
            if (types[i] is BidiClass.ES or BidiClass.ET or BidiClass.CS) types[i] = BidiClass.ON;

        // W7: European digits in a left-to-right context are L.
        lastStrong = embedding;
        // This matters for the spaces around digits: in a right-to-left "abc 12" the digits become
        // L, so the space lies between two L units and the phrase stays one run at level 2. Left
        // as EN, the digits would count as R and the space would drop to level 1.
        for (var i = 0; i < n; i++)
        {
            if (types[i] is BidiClass.L or BidiClass.R) lastStrong = types[i];
            else if (types[i] == BidiClass.EN && lastStrong == BidiClass.L) types[i] = BidiClass.L;
        }

        // Has to run while unresolved brackets are still ON and before the neutral pass, which
        // would otherwise give the two brackets of a pair separate directions.
        ResolveBrackets(paragraph, types, embedding);

        // N1/N2: neutrals between two strongs of one direction (numbers count as R) take it,
        // others the embedding direction.
        for (var i = 0; i < n; i++)
        {
            if (!IsNeutral(types[i])) continue;
            var j = i;
            while (j < n && IsNeutral(types[j])) j++;
            // Runs are maximal, so the units on both sides are already non-neutral; at the
            // paragraph's edges the base direction stands in for the missing neighbour.
            var before = i == 0 ? embedding : StrongDirection(types[i - 1]);
            var after = j == n ? embedding : StrongDirection(types[j]);
            var resolved = before == after ? before : embedding;
            for (var k = i; k < j; k++) types[k] = resolved;
            i = j - 1;
        }

        // I1/I2.
        for (var i = 0; i < n; i++)
        {
            // Odd levels read right to left, so numbers always get 2 to keep their digits in
            // left-to-right order. For a right-to-left "ب 12" the levels are 1, 1, 2, 2.
            levels[i] = (baseLevel, types[i]) switch
            {
                (0, BidiClass.R) => 1,
                (0, BidiClass.AN or BidiClass.EN) => 2,
                (0, _) => 0,
                (_, BidiClass.L or BidiClass.EN or BidiClass.AN) => 2,
                _ => 1,
            };
        }

        // L1: separators, and whitespace before them or at the end, sit at the paragraph level.
        var trailing = true;
        // Runs backwards so that a separator or the paragraph end is met before the whitespace
        // leading up to it. In a right-to-left "a", space, tab, "b" the neutral pass gives 2
        // throughout, and this turns it into 2, 1, 1, 2.
        for (var i = n - 1; i >= 0; i--)
        {
            var c = original[i];
            if (c is BidiClass.S or BidiClass.B)
            {
                levels[i] = baseLevel;
                trailing = true;
            }
            else if (trailing && c is BidiClass.WS or BidiClass.BN)
            {
                levels[i] = baseLevel;
            }
            else
            {
                trailing = false;
            }
        }
        return levels;
    }

    /// <summary>
    /// Rule N0 for ASCII bracket pairs: a pair takes the embedding direction when it holds text of
    /// that direction, else the opposite direction it holds when the text before agrees.
    /// </summary>
    private static void ResolveBrackets(string text, BidiClass[] types, BidiClass embedding)
    {
        var pairs = new List<(int Open, int Close)>();
        var stack = new Stack<(int Index, char Close)>();
        // Scanning stops once 63 openers are pending; pairs found up to then are still resolved.
        for (var i = 0; i < text.Length && stack.Count < 63; i++)
        {
            if (types[i] != BidiClass.ON) continue;
            var c = text[i];
            var close = c switch { '(' => ')', '[' => ']', '{' => '}', _ => '\0' };
            if (close != '\0')
            {
                stack.Push((i, close));
                continue;
            }
            if (c is not (')' or ']' or '}')) continue;
            // An unmatched closer pops nothing; a matched one drops the openers inside it.
            foreach (var open in stack)
            {
                // The stack enumerates from the top, so the nearest matching opener wins. The
                // break must follow the pops, because advancing the enumerator of a changed stack
                // throws.
                if (open.Close != c) continue;
                while (stack.Pop().Index != open.Index) { }
                pairs.Add((open.Index, i));
                break;
            }
        }
        // Pairs are recorded in order of their closers, inner before outer. Sorting by opener
        // resolves outer pairs first, so the backward search for an inner pair sees the direction
        // its outer bracket received.
        pairs.Sort((a, b) => a.Open.CompareTo(b.Open));

        var opposite = embedding == BidiClass.L ? BidiClass.R : BidiClass.L;
        foreach (var (open, close) in pairs)
        {
            bool hasEmbedding = false, hasOpposite = false;
            for (var k = open + 1; k < close; k++)
            {
                if (types[k] is not (BidiClass.L or BidiClass.R or BidiClass.EN or BidiClass.AN)) continue;
                if (StrongDirection(types[k]) == embedding) hasEmbedding = true;
                else hasOpposite = true;
            }
            BidiClass resolved;
            if (hasEmbedding) resolved = embedding;
            else if (hasOpposite)
            {
                // With a right-to-left base, "a (b)" finds L before the pair and both brackets
                // become L, while "ب (b)" finds R and they follow the base. With nothing strong
                // before the pair, the base direction is used.
                var before = embedding;
                for (var k = open - 1; k >= 0; k--)
                {
                    if (types[k] is not (BidiClass.L or BidiClass.R or BidiClass.EN or BidiClass.AN)) continue;
                    before = StrongDirection(types[k]);
                    break;
                }
                resolved = before == opposite ? opposite : embedding;
            }
            else continue;
            // A pair holding only neutrals, or nothing, never gets here; its brackets stay ON for
            // the neutral pass.
            types[open] = resolved;
            types[close] = resolved;
        }
    }

    private static bool IsNeutral(BidiClass c) => c is BidiClass.ON or BidiClass.WS or BidiClass.S or BidiClass.B;

    private static BidiClass StrongDirection(BidiClass c) => c == BidiClass.L ? BidiClass.L : BidiClass.R;

    internal static BidiClass Classify(string text, int index)
    {
        // Both halves of a surrogate pair look up the same code point and so get the same class. A
        // lone surrogate keeps its own value and ends up as L through its category.
        var c = text[index];
        int cp = c;
        if (char.IsHighSurrogate(c) && index + 1 < text.Length && char.IsLowSurrogate(text[index + 1]))
            cp = char.ConvertToUtf32(c, text[index + 1]);
        else if (char.IsLowSurrogate(c) && index > 0 && char.IsHighSurrogate(text[index - 1]))
            cp = char.ConvertToUtf32(text[index - 1], c);

        // Single characters come before the broad tests below, which would swallow them: the
        // digits at U+0660 lie inside the AL range, and tab lies among the control characters.
        switch (cp)
        {
            case 0x0009 or 0x000B or 0x001F: return BidiClass.S;
            case 0x000A or 0x000D or 0x001C or 0x001D or 0x001E or 0x0085 or 0x2029: return BidiClass.B;
            case 0x000C or 0x0020 or 0x1680 or (>= 0x2000 and <= 0x200A) or 0x2028 or 0x205F or 0x3000: return BidiClass.WS;
            case (>= '0' and <= '9') or (>= 0x06F0 and <= 0x06F9) or 0x00B2 or 0x00B3 or 0x00B9
                or (>= 0x2070 and <= 0x2079) or (>= 0x2080 and <= 0x2089) or (>= 0xFF10 and <= 0xFF19):
                return BidiClass.EN;
            case (>= 0x0660 and <= 0x0669) or 0x066B or 0x066C or (>= 0x0600 and <= 0x0605) or 0x06DD or 0x08E2:
                return BidiClass.AN;
            case '+' or '-' or 0x207A or 0x207B or 0x208A or 0x208B or 0x2212 or 0xFB29 or 0xFE62 or 0xFE63
                or 0xFF0B or 0xFF0D:
                return BidiClass.ES;
            case ',' or '.' or '/' or ':' or 0x00A0 or 0x060C or 0x202F or 0x2044 or 0xFE50 or 0xFE52
                or 0xFE55 or 0xFF0C or 0xFF0E or 0xFF0F or 0xFF1A:
                return BidiClass.CS;
            case '#' or '$' or '%' or (>= 0x00A2 and <= 0x00A5) or 0x00B0 or 0x00B1 or 0x0609 or 0x060A
                or 0x066A or (>= 0x2030 and <= 0x2034) or (>= 0x20A0 and <= 0x20CF):
                return BidiClass.ET;
            case 0x200E: return BidiClass.L;
            case 0x200F: return BidiClass.R;
            case 0x061C: return BidiClass.AL;
            case 0x00AD or (>= 0x200B and <= 0x200D) or (>= 0x202A and <= 0x202E) or (>= 0x2060 and <= 0x2069)
                or 0xFEFF:
                return BidiClass.BN;
        }

        var category = CharUnicodeInfo.GetUnicodeCategory(cp);
        // Marks are tested ahead of the script ranges, since an Arabic vowel sign such as U+064E
        // would otherwise count as a letter.
        if (category is UnicodeCategory.NonSpacingMark or UnicodeCategory.EnclosingMark) return BidiClass.NSM;
        if (cp < 0x20 || (cp >= 0x7F && cp < 0xA0)) return BidiClass.BN;

        switch (cp)
        {
            case (>= 0x0590 and <= 0x05FF) or (>= 0x07C0 and <= 0x085F) or (>= 0xFB1D and <= 0xFB4F)
                or (>= 0x10800 and <= 0x10FFF) or (>= 0x1E800 and <= 0x1EDFF) or (>= 0x1EF00 and <= 0x1EFFF):
                return BidiClass.R;
            case (>= 0x0600 and <= 0x07BF) or (>= 0x0860 and <= 0x08FF) or (>= 0xFB50 and <= 0xFDFF)
                or (>= 0xFE70 and <= 0xFEFF) or (>= 0x1EE00 and <= 0x1EEFF):
                return BidiClass.AL;
        }

        return category switch
        {
            UnicodeCategory.UppercaseLetter or UnicodeCategory.LowercaseLetter or UnicodeCategory.TitlecaseLetter
                or UnicodeCategory.ModifierLetter or UnicodeCategory.OtherLetter or UnicodeCategory.SpacingCombiningMark
                or UnicodeCategory.LetterNumber or UnicodeCategory.PrivateUse or UnicodeCategory.Surrogate => BidiClass.L,
            _ => BidiClass.ON,
        };
    }
}
