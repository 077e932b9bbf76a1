using System.Globalization;

namespace BoltBarrage.Engine.Text;

/// <summary>How a character connects to its neighbours in Arabic-script text.</summary>
public enum JoiningType : byte
{
    /// <summary>Connects to nothing: spaces, Latin, digits, hamza, ZWNJ.</summary>
    NonJoining,

    /// <summary>Connects only to the letter before it (alef, dal, reh, waw ...).</summary>
    RightJoining,

    /// <summary>Connects on both sides (beh, seen, keheh, Farsi yeh ...).</summary>
    DualJoining,

    /// <summary>Forces joining on both sides without a shape of its own (ZWJ, tatweel).</summary>
    JoinCausing,

    /// <summary>Skipped when deciding joins (harakat and other combining marks).</summary>
    Transparent,
}

/// <summary>
/// Turns logical Arabic-script text into Unicode presentation forms, so a renderer that draws one
/// glyph per character from an atlas shows connected Persian letters without a shaping engine.
/// Every other character passes through unchanged. Output is never longer than the input:
/// lam-alef becomes one ligature, and ZWNJ, ZWJ and other invisible format characters are dropped
/// (their only job, breaking or forcing a join, is done by then, and an atlas has no glyph for
/// them). Combining marks stay after the letter they sit on.
/// </summary>
public static class ArabicShaper
{
    public const char ZeroWidthNonJoiner = '\u200C';
    public const char ZeroWidthJoiner = '\u200D';
    public const char Tatweel = '\u0640';

    private const char Lam = '\u0644';
    private const int TableStart = 0x0600;
    private const int TableEnd = 0x0700;

    // Forms in the order the presentation blocks use: isolated, final, initial, medial.
    // A right-joining letter has no initial or medial form.
    private readonly record struct LetterForms(JoiningType Type, char Isolated, char Final, char Initial, char Medial);

    private static readonly LetterForms[] sForms = BuildForms();
    private static readonly char[] sEmittedForms = CollectEmittedForms();

    /// <summary>Every presentation-form character <see cref="Shape(ReadOnlySpan{char}, Span{char})"/> can produce, sorted.</summary>
    internal static ReadOnlySpan<char> EmittedForms => sEmittedForms;

    /// <summary>Base letters the shaper knows, sorted.</summary>
    internal static IEnumerable<char> ShapedLetters
    {
        get
        {
            for (int c = TableStart; c < TableEnd; c++)
            {
                if (sForms[c - TableStart].Isolated != '\0')
                {
                    yield return (char)c;
                }
            }
        }
    }

    public static JoiningType GetJoiningType(char c)
    {
        if (c >= TableStart && c < TableEnd)
        {
            LetterForms forms = sForms[c - TableStart];
            if (forms.Isolated != '\0')
            {
                return forms.Type;
            }
        }

        return c switch
        {
            ZeroWidthJoiner or Tatweel => JoiningType.JoinCausing,
            ZeroWidthNonJoiner => JoiningType.NonJoining,
            _ => IsTransparent(c) ? JoiningType.Transparent : JoiningType.NonJoining,
        };
    }

    /// <summary>Combining marks and invisible format characters: they never break a join.</summary>
    public static bool IsTransparent(char c)
    {
        if (c == ZeroWidthJoiner || c == ZeroWidthNonJoiner)
        {
            return false;
        }

        UnicodeCategory category = CharUnicodeInfo.GetUnicodeCategory(c);
        return category is UnicodeCategory.NonSpacingMark or UnicodeCategory.EnclosingMark or UnicodeCategory.Format;
    }

    /// <summary>True for a combining mark that a renderer should draw over the glyph before it.</summary>
    public static bool IsCombiningMark(char c)
    {
        UnicodeCategory category = CharUnicodeInfo.GetUnicodeCategory(c);
        return category is UnicodeCategory.NonSpacingMark or UnicodeCategory.EnclosingMark;
    }

    /// <summary>
    /// Shapes <paramref name="logical"/> into <paramref name="shaped"/>, which must be at least as
    /// long as the input (the input and output may be the same buffer only if they do not overlap).
    /// Returns the number of characters written.
    /// </summary>
    public static int Shape(ReadOnlySpan<char> logical, Span<char> shaped)
    {
        if (shaped.Length < logical.Length)
        {
            throw new ArgumentException("The output must be at least as long as the input.", nameof(shaped));
        }

        int written = 0;
        for (int i = 0; i < logical.Length; i++)
        {
            char c = logical[i];
            if (IsDropped(c))
            {
                continue;
            }

            if (!TryGetForms(c, out LetterForms forms))
            {
                shaped[written++] = c;
                continue;
            }

            if (forms.Type == JoiningType.NonJoining)
            {
                shaped[written++] = forms.Isolated;
                continue;
            }

            bool joinsPrevious = PreviousJoinsForward(logical, i);

            if (c == Lam)
            {
                int alefIndex = NextNonTransparent(logical, i);
                if (alefIndex >= 0 && TryGetLamAlef(logical[alefIndex], out char isolated, out char final))
                {
                    shaped[written++] = joinsPrevious ? final : isolated;
                    // Marks typed between lam and alef belong to the ligature now.
                    for (int m = i + 1; m < alefIndex; m++)
                    {
                        if (!IsDropped(logical[m]))
                        {
                            shaped[written++] = logical[m];
                        }
                    }

                    i = alefIndex;
                    continue;
                }
            }

            bool joinsNext = forms.Type == JoiningType.DualJoining && NextJoinsBackward(logical, i);
            shaped[written++] = (joinsPrevious, joinsNext) switch
            {
                (true, true) => forms.Medial,
                (true, false) => forms.Final,
                (false, true) => forms.Initial,
                _ => forms.Isolated,
            };
        }

        return written;
    }

    /// <summary>Allocating convenience for tools and tests; the render path uses the span overload.</summary>
    public static string Shape(string logical)
    {
        ArgumentNullException.ThrowIfNull(logical);
        char[] buffer = new char[logical.Length];
        int length = Shape(logical, buffer);
        return new string(buffer, 0, length);
    }

    // Invisible format characters (ZWNJ, ZWJ, direction marks, soft hyphen, BOM) have done their
    // work once joins are decided; an atlas would only show them as boxes.
    private static bool IsDropped(char c) =>
        c == ZeroWidthNonJoiner || c == ZeroWidthJoiner
        || CharUnicodeInfo.GetUnicodeCategory(c) == UnicodeCategory.Format;

    private static bool TryGetForms(char c, out LetterForms forms)
    {
        if (c >= TableStart && c < TableEnd)
        {
            forms = sForms[c - TableStart];
            return forms.Isolated != '\0';
        }

        forms = default;
        return false;
    }

    private static bool PreviousJoinsForward(ReadOnlySpan<char> text, int index)
    {
        for (int i = index - 1; i >= 0; i--)
        {
            JoiningType type = GetJoiningType(text[i]);
            if (type != JoiningType.Transparent)
            {
                return type is JoiningType.DualJoining or JoiningType.JoinCausing;
            }
        }

        return false;
    }

    private static bool NextJoinsBackward(ReadOnlySpan<char> text, int index)
    {
        int next = NextNonTransparent(text, index);
        return next >= 0
            && GetJoiningType(text[next]) is JoiningType.DualJoining or JoiningType.RightJoining or JoiningType.JoinCausing;
    }

    private static int NextNonTransparent(ReadOnlySpan<char> text, int index)
    {
        for (int i = index + 1; i < text.Length; i++)
        {
            if (GetJoiningType(text[i]) != JoiningType.Transparent)
            {
                return i;
            }
        }

        return -1;
    }

    private static bool TryGetLamAlef(char alef, out char isolated, out char final)
    {
        (isolated, final) = alef switch
        {
            '\u0622' => ('\uFEF5', '\uFEF6'), // alef with madda above
            '\u0623' => ('\uFEF7', '\uFEF8'), // alef with hamza above
            '\u0625' => ('\uFEF9', '\uFEFA'), // alef with hamza below
            '\u0627' => ('\uFEFB', '\uFEFC'), // alef
            _ => ('\0', '\0'),
        };
        return isolated != '\0';
    }

    private static LetterForms[] BuildForms()
    {
        var table = new LetterForms[TableEnd - TableStart];

        void Dual(int letter, int firstForm) => table[letter - TableStart] = new LetterForms(
            JoiningType.DualJoining, (char)firstForm, (char)(firstForm + 1), (char)(firstForm + 2), (char)(firstForm + 3));

        void Right(int letter, int firstForm) => table[letter - TableStart] = new LetterForms(
            JoiningType.RightJoining, (char)firstForm, (char)(firstForm + 1), '\0', '\0');

        table[0x0621 - TableStart] = new LetterForms(JoiningType.NonJoining, '\uFE80', '\0', '\0', '\0'); // hamza
        Right(0x0622, 0xFE81); // alef with madda
        Right(0x0623, 0xFE83); // alef with hamza above
        Right(0x0624, 0xFE85); // waw with hamza
        Right(0x0625, 0xFE87); // alef with hamza below
        Dual(0x0626, 0xFE89);  // yeh with hamza
        Right(0x0627, 0xFE8D); // alef
        Dual(0x0628, 0xFE8F);  // beh
        Right(0x0629, 0xFE93); // teh marbuta
        Dual(0x062A, 0xFE95);  // teh
        Dual(0x062B, 0xFE99);  // theh
        Dual(0x062C, 0xFE9D);  // jeem
        Dual(0x062D, 0xFEA1);  // hah
        Dual(0x062E, 0xFEA5);  // khah
        Right(0x062F, 0xFEA9); // dal
        Right(0x0630, 0xFEAB); // thal
        Right(0x0631, 0xFEAD); // reh
        Right(0x0632, 0xFEAF); // zain
        Dual(0x0633, 0xFEB1);  // seen
        Dual(0x0634, 0xFEB5);  // sheen
        Dual(0x0635, 0xFEB9);  // sad
        Dual(0x0636, 0xFEBD);  // dad
        Dual(0x0637, 0xFEC1);  // tah
        Dual(0x0638, 0xFEC5);  // zah
        Dual(0x0639, 0xFEC9);  // ain
        Dual(0x063A, 0xFECD);  // ghain
        Dual(0x0641, 0xFED1);  // feh
        Dual(0x0642, 0xFED5);  // qaf
        Dual(0x0643, 0xFED9);  // Arabic kaf
        Dual(0x0644, 0xFEDD);  // lam
        Dual(0x0645, 0xFEE1);  // meem
        Dual(0x0646, 0xFEE5);  // noon
        Dual(0x0647, 0xFEE9);  // heh
        Right(0x0648, 0xFEED); // waw
        // Alef maksura joins on both sides; its initial and medial forms sit in the A block.
        table[0x0649 - TableStart] = new LetterForms(JoiningType.DualJoining, '\uFEEF', '\uFEF0', '\uFBE8', '\uFBE9');
        Dual(0x064A, 0xFEF1);  // Arabic yeh
        Dual(0x067E, 0xFB56);  // peh
        Dual(0x0686, 0xFB7A);  // tcheh
        Right(0x0698, 0xFB8A); // jeh
        Dual(0x06A9, 0xFB8E);  // keheh (Persian kaf)
        Dual(0x06AF, 0xFB92);  // gaf
        // Heh with yeh above: the shipped font has no isolated presentation glyph (U+FBA4), but its
        // base letter looks the same, so the isolated form stays the base letter.
        table[0x06C0 - TableStart] = new LetterForms(JoiningType.RightJoining, '\u06C0', '\uFBA5', '\0', '\0');
        Dual(0x06CC, 0xFBFC);  // Farsi yeh
        return table;
    }

    private static char[] CollectEmittedForms()
    {
        var forms = new SortedSet<char> { '\uFEF5', '\uFEF6', '\uFEF7', '\uFEF8', '\uFEF9', '\uFEFA', '\uFEFB', '\uFEFC' };
        foreach (LetterForms letter in sForms)
        {
            foreach (char form in (ReadOnlySpan<char>)[letter.Isolated, letter.Final, letter.Initial, letter.Medial])
            {
                if (form >= '\uFB50')
                {
                    forms.Add(form);
                }
            }
        }

        return [.. forms];
    }
}
