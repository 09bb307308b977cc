using System.Globalization;
using ShopYard.Engine.Storage;

namespace ShopYard.Engine.Tests;

/// <summary>
/// The test assembly's entry point. Started as "prefs-writer &lt;folder&gt;" it opens the store in that folder and
/// saves again and again, each save a new generation; after each save it prints the generation.
/// </summary>
public static class PrefsWriterProgram
{
    public const string Verb = "prefs-writer";

    public static int Main(string[] args)
    {
        if (args.Length != 2 || args[0] != Verb) return 0;
        var store = new PlayerPrefsStore(args[1]);
        var generation = store.GetInt(PrefsGeneration.Key);
        var output = Console.Out;
        output.WriteLine("start " + generation.ToString(CultureInfo.InvariantCulture));
        output.Flush();
        while (true)
        {
            generation++;
            PrefsGeneration.Fill(store, generation);
            store.Save();
            output.WriteLine("saved " + generation.ToString(CultureInfo.InvariantCulture));
            output.Flush();
        }
    }
}

/// <summary>The contents of one generation: large enough that a save takes a while, and checkable as a whole.</summary>
public static class PrefsGeneration
{
    public const string Key = "generation";

    public static void Fill(PlayerPrefsStore store, int generation)
    {
        store.SetInt(Key, generation);
        store.SetFloat("half", generation / 2f);
        for (var i = 0; i < 64; i++)
            store.SetString("blob" + i.ToString(CultureInfo.InvariantCulture), Blob(generation, i));
    }

    /// <summary>True when the store holds exactly the generation it names.</summary>
    public static bool IsWhole(PlayerPrefsStore store, out int generation)
    {
        generation = store.GetInt(Key, -1);
        if (generation < 0 || store.GetFloat("half", -1f) != generation / 2f) return false;
        for (var i = 0; i < 64; i++)
            if (store.GetString("blob" + i.ToString(CultureInfo.InvariantCulture), "") != Blob(generation, i)) return false;
        return true;
    }

    static string Blob(int generation, int i) => new((char)('a' + (generation + i) % 26), 8192);
}
