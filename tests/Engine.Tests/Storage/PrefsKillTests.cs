using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text.Json;
using ShopYard.Engine.Core;
using ShopYard.Engine.Storage;

namespace ShopYard.Engine.Tests;

/// <summary>
/// Kills a process that saves preferences over and over, at random moments, and checks each time that what is left
/// on disk is one whole generation that the store reads without falling back.
/// </summary>
public sealed class PrefsKillTests : IDisposable
{
    const int Rounds = 15;
    // Generous: a loaded machine may take seconds to start a runtime; a healthy run takes a few seconds in all.
    static readonly TimeSpan LineTimeout = TimeSpan.FromSeconds(20);

    readonly TempFolder _folder = new();
    readonly MemoryLogSink _log = new();

    public PrefsKillTests() => new World(new WorldOptions { LogSinks = new[] { _log } }).MakeCurrent();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void KilledWhileSavingLeavesTheOldOrTheNewFileNeverATornOne()
    {
        if (RuntimeInformation.IsOSPlatform(OSPlatform.Windows)) return; // kill semantics below are the POSIX ones
        var random = new System.Random(20261223);
        var known = 0;
        var killsDuringSaves = 0;

        for (var round = 0; round < Rounds; round++)
        {
            using var child = StartWriter();
            int lastSaved;
            try
            {
                var first = ReadLine(child);
                Assert.Equal("start " + known.ToString(CultureInfo.InvariantCulture), first);
                lastSaved = known;
                var saves = random.Next(0, 6);
                for (var i = 0; i < saves; i++) lastSaved = ParseSaved(ReadLine(child));
                // A random number of spins moves the kill to a random point of the save in progress.
                Thread.SpinWait(random.Next(0, 200_000));
            }
            finally
            {
                if (!child.HasExited) child.Kill(entireProcessTree: false);
                Assert.True(child.WaitForExit(LineTimeout), "the writer did not die");
            }
            if (child.ExitCode != 0) killsDuringSaves++;

            var path = _folder.File(PlayerPrefsStore.FileName);
            if (!File.Exists(path))
            {
                Assert.Equal(0, known); // killed before its very first save finished
                continue;
            }
            var text = File.ReadAllText(path);
            using (JsonDocument.Parse(text)) { }
            var store = new PlayerPrefsStore(_folder.Path);
            Assert.Empty(_folder.Names("*" + PlayerPrefsStore.CorruptInfix + "*"));
            Assert.Empty(_log.Warnings);
            Assert.True(PrefsGeneration.IsWhole(store, out var generation), $"round {round}: a mixed or partial generation {generation}");
            Assert.True(generation >= lastSaved, $"round {round}: generation {generation} is older than the reported save {lastSaved}");

            var backupPath = _folder.File(PlayerPrefsStore.FileName + PlayerPrefsStore.BackupSuffix);
            if (File.Exists(backupPath))
            {
                var backupFolder = Path.Combine(_folder.Path, "backup-check");
                Directory.CreateDirectory(backupFolder);
                File.Copy(backupPath, Path.Combine(backupFolder, PlayerPrefsStore.FileName), overwrite: true);
                Assert.True(PrefsGeneration.IsWhole(new PlayerPrefsStore(backupFolder), out var backupGeneration));
                Assert.InRange(backupGeneration, generation - 1, generation);
            }
            known = generation;
        }

        Assert.Equal(Rounds, killsDuringSaves);
        Assert.True(known >= 1);
    }

    Process StartWriter()
    {
        var assembly = typeof(PrefsWriterProgram).Assembly.Location;
        var info = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = false,
            UseShellExecute = false,
        };
        info.ArgumentList.Add("exec");
        info.ArgumentList.Add(assembly);
        info.ArgumentList.Add(PrefsWriterProgram.Verb);
        info.ArgumentList.Add(_folder.Path);
        return Process.Start(info) ?? throw new InvalidOperationException("could not start the writer");
    }

    // Synchronous on purpose: the current world, and with it the log this test reads, belongs to the test's thread.
    static string ReadLine(Process child)
    {
        var pending = child.StandardOutput.ReadLineAsync();
        if (!pending.Wait(LineTimeout)) throw new TimeoutException("the writer printed nothing for " + LineTimeout);
        return pending.Result ?? throw new InvalidOperationException("the writer ended early");
    }

    static int ParseSaved(string line)
    {
        Assert.StartsWith("saved ", line);
        return int.Parse(line.AsSpan(6), CultureInfo.InvariantCulture);
    }

    static string DotnetHost()
    {
        var fromCli = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(fromCli) && File.Exists(fromCli)) return fromCli;
        // The runtime lives in <root>/shared/Microsoft.NETCore.App/<version>/; the host sits in <root>.
        var root = Path.GetFullPath(Path.Combine(RuntimeEnvironment.GetRuntimeDirectory(), "..", "..", ".."));
        var host = Path.Combine(root, "dotnet");
        return File.Exists(host) ? host : "dotnet";
    }
}
