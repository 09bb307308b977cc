/*
 * Launches the game as a separate process and hands back its exit code and both output streams.
 * Run takes the dll from ExecutableDll unless given another, and that path is worked out from the
 * test assembly's own folder and RepositoryRoot. FindOnPath helps callers find a wrapper program,
 * and TempDir gives a run a data folder that goes away with the test.
 */
using System.Diagnostics;

namespace ShopYard.App.Tests;

/// <summary>Starts the built executable from its own output folder (same configuration as these tests), bounded by a timeout.</summary>
static class ExecutableRun
{
    public static string RepositoryRoot
    {
        get
        {
            // Climbs from the test output folder to the first parent holding the solution file;
            // past the drive's root the parent is null and the getter throws.
            var dir = new DirectoryInfo(AppContext.BaseDirectory);
            while (dir != null && !File.Exists(Path.Combine(dir.FullName, "ShopYard.slnx"))) dir = dir.Parent;
            return dir?.FullName ?? throw new InvalidOperationException("ShopYard.slnx not found above " + AppContext.BaseDirectory);
        }
    }

    public static string ExecutableDll
    {
        get
        {
            // tests/App.Tests/bin/<Configuration>/<tfm>/ → src/ShopYard/bin/<Configuration>/<tfm>/ShopYard.dll
            var tfmDir = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
            // Both names come from the running tests' folder, so Release tests start the Release
            // executable.
            string tfm = tfmDir.Name, configuration = tfmDir.Parent!.Name;
            var dll = Path.Combine(RepositoryRoot, "src", "ShopYard", "bin", configuration, tfm, "ShopYard.dll");
            // Failing here names the missing dll, where dotnet would only return an exit code that
            // a test might misread.
            if (!File.Exists(dll)) throw new FileNotFoundException("The executable is not built", dll);
            return dll;
        }
    }

    public sealed record Result(int ExitCode, string Stdout, string Stderr);

    /// <summary>Runs the executable (or a copy of it); <paramref name="environment"/> sets variables, a null value removes one.</summary>
    public static Result Run(IEnumerable<string> args, TimeSpan timeout, string? wrapper = null, IEnumerable<string>? wrapperArgs = null,
        IReadOnlyDictionary<string, string?>? environment = null, string? workingDirectory = null, string? executableDll = null)
    {
        var psi = new ProcessStartInfo(wrapper ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // The order forms the command line: the wrapper's options, then dotnet, the dll and the
        // game's arguments. Without a wrapper dotnet is the process itself. Each entry stays one
        // argument, spaces included.
        foreach (var a in wrapperArgs ?? []) psi.ArgumentList.Add(a);
        if (wrapper != null) psi.ArgumentList.Add("dotnet");
        psi.ArgumentList.Add(executableDll ?? ExecutableDll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        // Set before the caller's variables, which can therefore replace or remove it.
        psi.Environment["DOTNET_NOLOGO"] = "1";
        foreach (var (name, value) in environment ?? new Dictionary<string, string?>())
        {
            if (value == null) psi.Environment.Remove(name);
            else psi.Environment[name] = value;
        }
        if (workingDirectory != null) psi.WorkingDirectory = workingDirectory;

        using var p = Process.Start(psi)!;
        // Both reads start before the wait: a child that fills an unread pipe would block and
        // never exit.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit((int)timeout.TotalMilliseconds))
        {
            // The whole tree is killed because under a wrapper the game is a child of the process
            // started here.
            p.Kill(entireProcessTree: true);
            p.WaitForExit();
            throw new TimeoutException($"'{string.Join(' ', psi.ArgumentList)}' did not finish within {timeout.TotalSeconds} s.\n{stderr.Result}");
        }
        return new Result(p.ExitCode, stdout.Result, stderr.Result);
    }

    public static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            var candidate = Path.Combine(dir, name);
            // An unset PATH yields a single empty entry, which is skipped; otherwise the first
            // match wins.
            if (dir.Length > 0 && File.Exists(candidate)) return candidate;
        }
        return null;
    }
}

/// <summary>A data folder of its own per test, deleted afterwards.</summary>
sealed class TempDir : IDisposable
{
    public TempDir() { Path = Directory.CreateTempSubdirectory("shopyard-app-").FullName; }
    public string Path { get; }
    public void Dispose() { try { Directory.Delete(Path, true); } catch (IOException) { } }
}
