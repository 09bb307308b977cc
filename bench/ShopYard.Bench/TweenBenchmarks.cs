using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using System.Numerics;
using ShopYard.Engine.Core;
using ShopYard.Engine.Tweening;

namespace ShopYard.Bench;

/// <summary>
/// 10,000 running tweens: one frame's update, and the cost of starting a tween once the pools are warm.
/// The global setup also prints allocations counted with <see cref="GC.GetAllocatedBytesForCurrentThread"/>.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Throughput, launchCount: 1, warmupCount: 3, iterationCount: 8)]
public class TweenBenchmarks
{
    const int Running = 10_000;
    const int Starts = 1_000;
    const float Frame = 1f / 60f;

    World _world = null!;
    TweenEngine _engine = null!;
    readonly float[] _values = new float[Running];
    Func<float> _getter = null!;
    Action<float> _setter = null!;
    float _scratch;
    readonly Tween[] _started = new Tween[Starts];
    Transform[] _transforms = Array.Empty<Transform>();

    [Params("floats", "moves")]
    public string Kind { get; set; } = "floats";

    [GlobalSetup]
    public void Setup()
    {
        _world = new World(new WorldOptions { LogSinks = new ILogSink[] { new MemoryLogSink() } }).MakeCurrent();
        _engine = _world.Tweens;
        Tweens.SetCapacity(Running + Starts, 16);
        _getter = () => _scratch;
        _setter = v => _scratch = v;

        if (Kind == "floats")
        {
            for (int i = 0; i < Running; i++)
            {
                int k = i;
                Tweens.To(() => _values[k], v => _values[k] = v, 10f, 1f + (i % 7) * 0.1f).SetLoops(-1, LoopType.Yoyo);
            }
        }
        else
        {
            _transforms = new Transform[Running];
            for (int i = 0; i < Running; i++)
            {
                _transforms[i] = new SceneObject("mover").Transform;
                _transforms[i].TweenMove(new Vector3(i, 0f, 5f), 1f + (i % 7) * 0.1f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
            }
        }

        for (int i = 0; i < 120; i++) _engine.Update(Frame, Frame);
        StartAndKill();

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 600; i++) _engine.Update(Frame, Frame);
        long perFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / 600;

        before = GC.GetAllocatedBytesForCurrentThread();
        for (int r = 0; r < 10; r++) StartAndKill();
        long perStart = (GC.GetAllocatedBytesForCurrentThread() - before) / (10 * Starts);

        // Best of 20 batches: a steadier figure than a mean on a busy machine.
        double best = double.MaxValue;
        for (int batch = 0; batch < 20; batch++)
        {
            var watch = System.Diagnostics.Stopwatch.StartNew();
            for (int i = 0; i < 50; i++) _engine.Update(Frame, Frame);
            best = Math.Min(best, watch.Elapsed.TotalMilliseconds / 50);
        }

        Console.WriteLine($"// Tween update ({Kind}, {Running} running): best {best:F3} ms per frame");
        if (Kind == "floats")
        {
            Console.WriteLine($"// Tween start with the running list 99 % full: best {StartWhenFull(holes: false).Best:F1} ns (start, then kill, one at a time)");
            var (holesBest, holesMean, holesBytes) = StartWhenFull(holes: true);
            Console.WriteLine($"// Tween start with the running list 99 % full, each start ending the one before: best {holesBest:F1} ns, mean {holesMean:F1} ns, {holesBytes} B in all");
        }
        Console.WriteLine($"// Tween allocations ({Kind}, {Running} running): {perFrame} B per frame, {perStart} B per start after warm-up");
    }

    /// <summary>
    /// A fresh world whose tween storage is 99 % taken by running tweens, then start-and-kill one at a time: the
    /// pattern that once made every start compact the whole running list. With <paramref name="holes"/> each start
    /// ends the tween started before it instead, so every end leaves a hole in the running list and the starts
    /// themselves must now and then close them (no update runs between). Best and mean of 20 fresh worlds, in ns per
    /// start, and the bytes all the timed starts allocated.
    /// </summary>
    (double Best, double Mean, long Bytes) StartWhenFull(bool holes)
    {
        double best = double.MaxValue, sum = 0;
        long bytes = 0;
        var previous = World.Current;
        for (int round = 0; round < 20; round++)
        {
            var world = new World(new WorldOptions { LogSinks = new ILogSink[] { new MemoryLogSink() } }).MakeCurrent();
            var engine = world.Tweens;
            float sink = 0f;
            Func<float> get = () => sink;
            Action<float> set = v => sink = v;
            for (int i = 0; i < Running; i++) Tweens.To(get, set, 1f, 10f);
            while (engine.RunningCount < engine.RunningCapacity * 99 / 100) Tweens.To(get, set, 1f, 10f);
            var last = Tweens.To(get, set, 1f, 10f);
            var watch = new System.Diagnostics.Stopwatch(); // made before the count: the watch itself is not a start's
            long before = GC.GetAllocatedBytesForCurrentThread();
            watch.Start();
            // Ten times the starts of the plain pattern, so the holes fill the list more than once.
            if (holes)
                for (int i = 0; i < 10 * Starts; i++)
                {
                    var next = Tweens.To(get, set, 1f, 1f);
                    last.Kill();
                    last = next;
                }
            else
                for (int i = 0; i < Starts; i++) Tweens.To(get, set, 1f, 1f).Kill();
            double ns = watch.Elapsed.TotalMilliseconds * 1e6 / (holes ? 10 * Starts : Starts);
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            best = Math.Min(best, ns);
            sum += ns;
        }
        previous.MakeCurrent();
        return (best, sum / 20, bytes);
    }

    void StartAndKill()
    {
        for (int i = 0; i < Starts; i++) _started[i] = Tweens.To(_getter, _setter, 1f, 1f).SetEase(Ease.Linear);
        for (int i = 0; i < Starts; i++) _started[i].Kill();
    }

    [Benchmark(Description = "update 10,000 running tweens, one frame")]
    public void UpdateFrame() => _engine.Update(Frame, Frame);

    [Benchmark(Description = "start a tween (and kill it) after warm-up", OperationsPerInvoke = Starts)]
    public void StartTween() => StartAndKill();
}
