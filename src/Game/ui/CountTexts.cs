using System.Globalization;

namespace ShopYard.Gameplay;

/// <summary>
/// The texts of counts and sums shown on screen, each made once: counts rise and fall over the same small numbers all
/// game long, so showing one again allocates nothing. Numbers past the cache are formatted afresh.
/// </summary>
public static class CountTexts
{
    const int CACHED = 100_000;
    // Filled as numbers are shown, so only those cost memory; worlds on other threads may race, which only makes one
    // text twice.
    static readonly string?[] Plain = new string?[CACHED];
    static readonly string?[] Grouped = new string?[CACHED];
    // The small numbers, which play passes through all the time (money paid in, counts still wanted), are made up
    // front (about 0.6 MB once per process), so that a number shown for the first time mid-play allocates nothing.
    const int MADE_AHEAD = 10_000;
    static int _madeAhead = MADE_AHEAD;

    static CountTexts()
    {
        for (int n = 0; n < MADE_AHEAD; n++)
        {
            Plain[n] = n.ToString(CultureInfo.InvariantCulture);
            Grouped[n] = n < 1000 ? Plain[n] : Format(n);
        }
    }

    /// <summary>
    /// Makes the texts of every number below <paramref name="upTo"/> now, at a stage's set-up: selling counts the money
    /// and the goal's remainder down one unit at a time through every number on the way, which in the later stages
    /// lie past the ones made up front.
    /// </summary>
    public static void MakeAhead(int upTo)
    {
        upTo = Math.Min(upTo, CACHED);
        for (int n = _madeAhead; n < upTo; n++)
        {
            Plain[n] ??= MakeDigits(n, grouped: false);
            Grouped[n] ??= MakeDigits(n, grouped: true);
        }
        _madeAhead = Math.Max(_madeAhead, upTo);
    }

    /// <summary>The count as digits ("1250").</summary>
    public static string Of(int n) =>
        (uint)n < CACHED ? Plain[n] ??= n.ToString(CultureInfo.InvariantCulture) : n.ToString(CultureInfo.InvariantCulture);

    /// <summary>The amount as <see cref="NumberStyle.Amount"/> shows it ("1,250").</summary>
    public static string Grouping(long n) =>
        (ulong)n < CACHED ? Grouped[n] ??= Format(n) : Format(n);

    const int FRACTIONS = 128;
    static readonly string?[] Fractions = new string?[FRACTIONS * FRACTIONS];

    /// <summary>"3/6", each pair made once (stocks against small capacities).</summary>
    public static string Fraction(int numerator, int denominator) =>
        (uint)numerator < FRACTIONS && (uint)denominator < FRACTIONS
            ? Fractions[numerator * FRACTIONS + denominator] ??= MakeFraction(numerator, denominator)
            : MakeFraction(numerator, denominator);

    /// <summary>Makes "0/d" up to "d/d" now, for a count shown against a capacity of <paramref name="denominator"/>.</summary>
    public static void MakeFractionsAhead(int denominator)
    {
        if ((uint)denominator >= FRACTIONS) return;
        for (int n = 0; n <= denominator; n++) Fraction(n, denominator);
    }

    static string MakeFraction(int numerator, int denominator) => NumberStyle.Amount(numerator) + "/" + NumberStyle.Amount(denominator);

    static string Format(long n) => NumberStyle.Amount(n);

    // The digits without the format parser, which costs several times more: a stage's set-up makes thousands of them.
    static string MakeDigits(int n, bool grouped)
    {
        int digits = 1;
        for (int rest = n / 10; rest > 0; rest /= 10) digits++;
        int length = grouped ? digits + (digits - 1) / 3 : digits;
        return string.Create(length, (n, grouped), static (chars, state) =>
        {
            var (value, grouped) = state;
            int written = 0;
            for (int i = chars.Length - 1; i >= 0; i--)
            {
                if (grouped && written == 3) { chars[i] = ','; written = 0; continue; }
                chars[i] = (char)('0' + value % 10);
                value /= 10;
                written++;
            }
        });
    }
}
