/*
 * Measures what starting, firing and cancelling timers costs in time and memory. Setup builds one
 * world with one owner and runs every path once to warm it, then counts bytes over repeated rounds
 * and prints the averages. The benchmarks run the same helpers on that same world, and each helper
 * finishes the timers it starts, by a frame or by cancelling.
 */
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using ShopYard.Engine.Core;

namespace ShopYard.Bench;

/// <summary>
/// Scheduling timers once the pools are warm: start 1,000 timers on one behaviour and let them fire, or cancel them.
/// The global setup also prints the allocation per scheduled timer and per call by name, counted with
/// <see cref="GC.GetAllocatedBytesForCurrentThread"/>.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Throughput, launchCount: 1, warmupCount: 3, iterationCount: 8)]
public class TimerBenchmarks
{
    const int Count = 1_000;
    const float Frame = 1f / 60f;

    sealed class Owner : Behaviour
    {
        public int Fired;
        public void Ping() => Fired++;
    }

    World _world = null!;
    Owner _owner = null!;
    Action _onDone = null!;
    readonly TimerHandle[] _handles = new TimerHandle[Count];

    [GlobalSetup]
    public void Setup()
    {
        _world = new World(new WorldOptions { LogSinks = new ILogSink[] { new MemoryLogSink() } }).MakeCurrent();
        _owner = new SceneObject("owner").AddComponent<Owner>();
        // One delegate for all timers, so that creating it is not counted per timer.
        _onDone = () => _owner.Fired++;
        _world.Frame(Frame);
        StartAndFire();
        StartAndCancel();
        InvokeAndFire();

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int r = 0; r < 10; r++) StartAndFire();
        // Bytes over 10 × 1,000 timers in whole numbers, so less than one byte each prints as 0.
        long perFired = (GC.GetAllocatedBytesForCurrentThread() - before) / (10 * Count);
        before = GC.GetAllocatedBytesForCurrentThread();
        for (int r = 0; r < 10; r++) StartAndCancel();
        long perCancelled = (GC.GetAllocatedBytesForCurrentThread() - before) / (10 * Count);
        before = GC.GetAllocatedBytesForCurrentThread();
        for (int r = 0; r < Count; r++) InvokeAndFire();
        long perInvoke = GC.GetAllocatedBytesForCurrentThread() - before;
        // The same number of bare frames, whose bytes are taken off so that only the calls by name
        // remain.
        before = GC.GetAllocatedBytesForCurrentThread();
        for (int r = 0; r < Count; r++) _world.Frame(Frame);
        perInvoke = (perInvoke - (GC.GetAllocatedBytesForCurrentThread() - before)) / Count;

        Console.WriteLine($"// Timer allocations after warm-up: {perFired} B per timer started and fired, {perCancelled} B per timer started and cancelled, {perInvoke} B per call by name (warm name)");
    }

    void StartAndFire()
    {
        // Delays run from 0 to 9 ms, all shorter than the 16.7 ms frame that follows, so one frame
        // is enough to fire them.
        for (int i = 0; i < Count; i++) _handles[i] = _owner.StartTimer((i % 10) * 0.001f, _onDone);
        _world.Frame(Frame);
    }

    void StartAndCancel()
    {
        // Delays of 1 s and more, and no frame is run, so none is due before it is cancelled, last
        // started first.
        for (int i = 0; i < Count; i++) _handles[i] = _owner.StartTimer(1f + i * 0.001f, _onDone);
        for (int i = Count - 1; i >= 0; i--) _handles[i].Cancel();
    }

    void InvokeAndFire()
    {
        _owner.Invoke(nameof(Owner.Ping), 0f);
        _world.Frame(Frame);
    }

    /// <summary>
    /// OperationsPerInvoke divides the result by 1,000, so the figures are per timer and include a
    /// share of the frame.
    /// </summary>
    [Benchmark(Description = "start 1,000 timers and fire them in one frame", OperationsPerInvoke = Count)]
    public void StartFire() => StartAndFire();

    [Benchmark(Description = "start 1,000 timers and cancel them", OperationsPerInvoke = Count)]
    public void StartCancel() => StartAndCancel();
}
