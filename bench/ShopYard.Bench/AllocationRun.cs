using ShopYard.Autoplay;
using ShopYard.Engine.Audio;
using ShopYard.Engine.Core;
using ShopYard.Engine.Storage;
using ShopYard.Gameplay;

namespace ShopYard.Bench;

/// <summary>
/// Long headless play with the bot, by hand: after a warm-up, prints every frame that allocated on the main thread
/// (with the stage, the bot's errand and what the bot's own poll took), then a sum per stage. Rare allocations late
/// in play show here long before a test window meets them.
/// <c>dotnet run -c Release --project bench/ShopYard.Bench -- allocs [minutes] [seed] [warm-up seconds]</c>
/// </summary>
public static class AllocationRun
{
    public static int Run(string[] args)
    {
        double minutes = args.Length > 0 ? double.Parse(args[0], System.Globalization.CultureInfo.InvariantCulture) : 20;
        int seed = args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 7;
        double warmUp = args.Length > 2 ? double.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : 60;
        string dir = Path.Combine(Path.GetTempPath(), "shopyard-allocs-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var world = new World(new WorldOptions
            {
                Seed = seed,
                Prefs = new PlayerPrefsStore(dir),
                Audio = new NullAudioBackend(record: false),
                LogSinks = new ILogSink[] { new MemoryLogSink() },
            }).MakeCurrent();
            GameApp.Start(world);
            var meter = new MeteredInput(AutoplayBot.Attach(world));
            world.InputSource = meter;
            int frames = (int)(minutes * 3600), warm = (int)(warmUp * 60);
            var perStage = new SortedDictionary<int, (long Bytes, int Frames)>();
            int lastStage = -1, printed = 0;
            for (int i = 0; i < frames; i++)
            {
                long botBefore = meter.Allocated;
                world.Frame(1f / 60f);
                long bytes = world.LastFrameStats.AllocatedBytes;
                int stage = PermanentStore.Instance.stageIndex;
                if (stage != lastStage) { Console.WriteLine($"frame {i}: {GameApp.StatusLine()}"); lastStage = stage; }
                if (i < warm || bytes == 0) continue;
                var s = perStage.GetValueOrDefault(stage);
                perStage[stage] = (s.Bytes + bytes, s.Frames + 1);
                if (printed++ < 400) Console.WriteLine($"frame {i} ({i / 60.0:F1} s): {bytes} B, bot {meter.Allocated - botBefore} B, {GameApp.StatusLine()}");
            }
            foreach (var (stage, s) in perStage) Console.WriteLine($"stage {stage + 1}: {s.Bytes} B in {s.Frames} frames");
            return 0;
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }
}
