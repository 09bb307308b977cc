using ShopYard.Engine.Audio;
using ShopYard.Engine.Core;
using ShopYard.Engine.Storage;
using ShopYard.Gameplay;

namespace ShopYard;

public static class Program
{
    public static int Main(string[] args)
    {
        var options = HostOptions.Parse(args, out var error);
        if (options == null)
        {
            Console.Error.WriteLine($"ShopYard: {error}");
            Console.Error.WriteLine(HostOptions.Usage);
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(HostOptions.Usage);
            return 0;
        }

        try { Directory.CreateDirectory(options.DataDir); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"ShopYard: cannot use the data directory {options.DataDir}: {ex.Message}");
            return 1;
        }

        PlayerPrefsStore prefs;
        try { prefs = new PlayerPrefsStore(options.DataDir); }
        catch (PrefsAccessDeniedException ex)
        {
            Console.Error.WriteLine($"ShopYard: {ex.Message}");
            return 1;
        }
        return options.Headless ? RunHeadless(options, prefs) : WindowedHost.Run(options, prefs);
    }

    static int RunHeadless(HostOptions options, PlayerPrefsStore prefs)
    {
        var world = CreateWorld(options, prefs, new NullAudioBackend(record: false), 540, 960);
        if (!StartGame(world, options)) return 1;
        var loop = new HostLoop(world, options);
        using var cancel = new QuitOnCancel();
        while (!cancel.Requested && !loop.Done)
            loop.Step(HostLoop.HeadlessStep);
        loop.Quit();
        return 0;
    }

    internal static World CreateWorld(HostOptions options, PlayerPrefsStore prefs, IAudioBackend audio, int width, int height) =>
        new World(new WorldOptions
        {
            Seed = options.Seed,
            IsDevelopmentBuild = options.Dev,
            Prefs = prefs,
            Audio = audio,
            ScreenWidth = width,
            ScreenHeight = height,
        }).MakeCurrent();

    /// <summary>Starts the game (or the renderer's fixture); false after printing why when the master data is bad.</summary>
    internal static bool StartGame(World world, HostOptions options)
    {
        if (options.Fixture && options.Dev)
        {
            FixtureScene.Build(world, 24);
            return true;
        }
        PublishingHost.Install(world, options);
        GameApp.StartStageIndex = options.Dev ? options.Stage : null;
        GameApp.RecordingCamera = options.Dev && options.Record;
        try
        {
            GameApp.Start(world);
        }
        catch (MasterDataException ex)
        {
            Console.Error.WriteLine($"ShopYard cannot start: {ex.Message}");
            return false;
        }
        if (options.Autoplay) GameApp.EnableAutoplay(world);
        return true;
    }
}
