/*
 * Takes the process from its arguments to an exit code. Main parses the options, makes and locks
 * the data folder, opens the preferences, and hands over to the headless loop here or to the
 * windowed host. CreateWorld and StartGame hold the setup steps, and StartGame needs the world
 * that CreateWorld made. An exception that escapes the run ends in Crashed, which tries one more
 * save.
 */
using ShopYard.Engine.Audio;
using ShopYard.Engine.Core;
using ShopYard.Engine.Storage;
using ShopYard.Gameplay;

namespace ShopYard;

public static class Program
{
    /// <summary>
    /// Exit codes: 0 for a normal end, 2 for a bad command line, 1 when the start or the last save
    /// failed, 70 after an unexpected exception.
    /// </summary>
    public static int Main(string[] args)
    {
        var options = HostOptions.Parse(args, out var error);
        if (options == null)
        {
            Console.Error.WriteLine($"ShopYard: {error}");
            Console.Error.WriteLine(HostOptions.Usage);
            return 2;
        }
        // Must come before the folder is touched, because the options for help carry an empty
        // DataDir.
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

        // Before anything reads the folder: a second game must leave every file as it is.
        using var dataLock = DataDirectoryLock.TryTake(options.DataDir, out var problem);
        if (dataLock == null)
        {
            Console.Error.WriteLine($"ShopYard: {problem}.");
            return 1;
        }

        // Using variables are disposed in reverse order, so the signal handlers go first and the
        // folder lock last. Both outlive the try block below, so the lock is still held during the
        // save in Crashed.
        using var quit = new QuitOnCancel();
        PlayerPrefsStore prefs;
        try { prefs = new PlayerPrefsStore(options.DataDir); }
        catch (PrefsAccessDeniedException ex)
        {
            Console.Error.WriteLine($"ShopYard: {ex.Message}");
            return 1;
        }
        try
        {
            return options.Headless ? RunHeadless(options, prefs, quit) : WindowedHost.Run(options, prefs, quit);
        }
        catch (Exception ex)
        {
            return Crashed(ex);
        }
    }

    static int RunHeadless(HostOptions options, PlayerPrefsStore prefs, QuitOnCancel quit)
    {
        var world = CreateWorld(options, prefs, new NullAudioBackend(record: false), 540, 960);
        // On bad master data this leaves before a HostLoop exists, so nothing is saved.
        if (!StartGame(world, options)) return 1;
        var loop = new HostLoop(world, options);
        // The signal flag is read between steps, so a frame is always finished before the quit.
        // With --seconds 1 this runs 60 steps; without a limit it runs until a signal comes.
        while (!quit.Requested && !loop.Done)
            loop.Step(HostLoop.HeadlessStep);
        return loop.Quit() ? 0 : 1;
    }

    // An error nothing else caught: the progress as it stands is still worth more than the last repeated save.
    static int Crashed(Exception ex)
    {
        Console.Error.WriteLine($"ShopYard stopped on an unexpected error: {ex}");
        try
        {
            // Running is null when the crash came before a loop was made, and then there is no
            // progress to save. A failure of this save is caught below so that the exit code still
            // gets returned.
            if (HostLoop.Running is { } loop && !loop.SaveNow()) Console.Error.WriteLine("ShopYard: the progress could not be saved either.");
        }
        catch (Exception saveError)
        {
            Console.Error.WriteLine($"ShopYard: the progress could not be saved either: {saveError.Message}");
        }
        return 70;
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
        // The fixture wins over a showcase when both are given. Either one returns before the
        // publisher layer and the game are started, and without --dev both are skipped and the
        // normal game runs.
        if (options.Fixture && options.Dev)
        {
            FixtureScene.Build(world, 24);
            return true;
        }
        if (options.Showcase != null && options.Dev)
        {
            ShowcaseScene.Build(world, options.Showcase);
            return true;
        }
        PublishingHost.Install(world, options);
        // These two are static, so they are written on each start, also with null or false;
        // otherwise a value from an earlier start in the process would remain. They are set before
        // GameApp.Start.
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
