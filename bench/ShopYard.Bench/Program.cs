using BenchmarkDotNet.Running;

namespace ShopYard.Bench;

/// <summary>
/// Benchmarks, run by hand (see bench/README.md): <c>frames</c> and <c>shots</c> are our own windowed runs,
/// anything else goes to BenchmarkDotNet (<c>-- --filter *</c>).
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        args = ZoomCopyArg.Take(args);
        if (args.Length > 0 && args[0] == "frames") return FrameRatioRun.Run(args[1..]);
        if (args.Length > 0 && args[0] == "uidump") return UiDump.Run(args[1..]);
        if (args.Length > 0 && args[0] == "phases") return FramePhasesRun.Run(args[1..]);
        if (args.Length > 0 && args[0] == "reload") return ReloadRun.Run(args[1..]);
        if (args.Length > 0 && args[0] == "profile") return ProfileRun.Run(args[1..]);
        if (args.Length > 0 && args[0] == "allocs") return AllocationRun.Run(args[1..]);
        if (args.Length > 0 && args[0] == "shots") return ShotsRun.Run(args[1..]);
        if (args.Length > 0 && args[0] == "driver") return DriverRun.Run(args[1..]);
        if (args.Length > 0 && args[0] == "tails") return TailsRun.Run(args[1..]);
        // BenchmarkDotNet builds a copy of this project and finds it from the working directory: start there, so
        // the benches run from any directory.
        var project = ProjectDirectory();
        if (project != null) Directory.SetCurrentDirectory(project);
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }

    static string? ProjectDirectory()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "ShopYard.Bench.csproj"))) return dir.FullName;
        return null;
    }
}
