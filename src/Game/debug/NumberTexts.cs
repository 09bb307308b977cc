using System.Globalization;

namespace ShopYard.Gameplay;

/// <summary>
/// Ready-made texts for the numbers the performance overlay shows, made once per process, so that showing a new
/// figure every frame allocates nothing.
/// </summary>
internal static class NumberTexts
{
    const int Size = 10000;
    const string Beyond = "many";
    static string[]? _whole, _thousands, _hundredths;

    /// <summary>Builds the tables (about a megabyte; development builds only).</summary>
    public static void Prepare()
    {
        if (_whole != null) return;
        var c = CultureInfo.InvariantCulture;
        _whole = new string[Size];
        _thousands = new string[Size];
        _hundredths = new string[Size];
        for (int i = 0; i < Size; i++)
        {
            _whole[i] = i.ToString(c);
            _thousands[i] = i.ToString(c) + "k";
            _hundredths[i] = (i / 100f).ToString("0.00", c);
        }
    }

    /// <summary>0 to 9999 as they are, then whole thousands ("12k").</summary>
    public static string Count(long n)
    {
        Prepare();
        if (n < 0) n = 0;
        if (n < Size) return _whole![n];
        long k = n / 1000;
        return k < Size ? _thousands![k] : Beyond;
    }

    /// <summary>Milliseconds with two decimals, up to 99.99.</summary>
    public static string Milliseconds(float ms)
    {
        Prepare();
        if (!(ms > 0f)) return _hundredths![0];
        int i = (int)MathF.Round(ms * 100f);
        return i < Size ? _hundredths![i] : Beyond;
    }
}
