using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using ShopYard.Engine.Core;
using ShopYard.Engine.Storage;
using ShopYard.Gameplay;

namespace ShopYard.Bench;

/// <summary>
/// What a save costs the frame. <c>dotnet run -c Release --project bench/ShopYard.Bench -- --filter *SaveBench*</c>.
/// The write itself (temp file, flush to disk, rename, backup) is measured on the calling thread to show why it is
/// not done there; the main thread pays only the hand-over, and a repeated save of unchanged progress pays only
/// the serialization into a reused buffer.
/// </summary>
[MemoryDiagnoser]
public class SaveBench
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "shopyard-savebench-" + Guid.NewGuid().ToString("N"));
    World? _world;
    PlayerPrefsStore? _prefs;
    int _money;

    [GlobalSetup]
    public void Setup()
    {
        Directory.CreateDirectory(_dir);
        _prefs = new PlayerPrefsStore(_dir);
        _world = new World(new WorldOptions { Seed = 7, Prefs = _prefs, LogSinks = new ILogSink[] { new MemoryLogSink() } }).MakeCurrent();
        GameApp.Start(_world);
        for (int i = 0; i < 120; i++) _world.Frame(1f / 60f);

        Console.WriteLine("// " + Percentiles("write on the calling thread (what a frame would pay)", 300, () => { Change(); _prefs.Save(); }));
        Console.WriteLine("// " + Percentiles("hand-over of changed progress", 300, () => { Change(); _prefs.SaveInBackground(); }, () => _prefs.WaitForBackgroundWrites()));
        Console.WriteLine("// " + Percentiles("repeated save, progress unchanged", 3000, () => PermanentStore.Instance.SaveWhenDue()));
    }

    void Change()
    {
        PermanentStore.Instance.player.stock!.money = ++_money;
        PermanentStore.Instance.Save();
    }

    static string Percentiles(string what, int count, Action run, Action? between = null)
    {
        var ms = new double[count];
        for (int i = 0; i < count; i++)
        {
            long t = Stopwatch.GetTimestamp();
            run();
            ms[i] = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
            between?.Invoke();
        }
        Array.Sort(ms);
        return $"{what}: median {ms[count / 2]:F3} ms, p95 {ms[(int)(count * 0.95)]:F3} ms, p99 {ms[(int)(count * 0.99)]:F3} ms, max {ms[^1]:F3} ms over {count}";
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _prefs?.WaitForBackgroundWrites();
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    [Benchmark]
    public void RepeatedSaveUnchanged()
    {
        _world!.MakeCurrent();
        PermanentStore.Instance.SaveWhenDue();
    }

    // Hands over without waiting: the writer keeps only the newest text, so the disk is never the limit here.
    [Benchmark]
    public void HandOverChanged()
    {
        _world!.MakeCurrent();
        PermanentStore.Instance.player.stock!.money = ++_money;
        PermanentStore.Instance.Save();
    }
}
