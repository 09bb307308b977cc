/*
 * Runs the game as a separate process in a fresh temp folder and checks what it leaves behind.
 * While the process lives, a polling loop gathers its network sockets through NetworkSocketsOf,
 * which needs Linux's /proc; elsewhere that list stays empty. Once it has exited, the exit code
 * and output are checked, and Lines parses the two event files it wrote. The folder is removed
 * whether or not the checks pass.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;

namespace ShopYard.EndToEnd.Tests;

public partial class ExecutableTests
{
    [Fact]
    public async Task A_headless_autoplay_run_from_an_empty_folder_records_stage_1_complete_and_opens_no_network_socket()
    {
        string dir = Path.Combine(Path.GetTempPath(), "shopyard-events-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            using var process = Start(dir, "--headless", "--autoplay", "--seconds", "600", "--data-dir", dir);
            // Both pipes are drained from the start; a full pipe would block the child on its next
            // write, and it would never exit.
            var stdout = process.StandardOutput.ReadToEndAsync();
            var stderr = process.StandardError.ReadToEndAsync();
            var networkSockets = new List<string>();
            var watch = Stopwatch.StartNew();
            while (!process.HasExited && watch.Elapsed < TimeSpan.FromMinutes(3))
            {
                if (OperatingSystem.IsLinux()) networkSockets.AddRange(NetworkSocketsOf(process.Id));
                // Sampled while the run lasts: a socket opened and closed between two looks would slip through, so the
                // assembly's own test also checks that no network type is referenced at all.
                await Task.Delay(20);
            }
            // Asked again after the loop, so a run that ended right at the time limit still
            // passes.
            if (!process.HasExited)
            {
                process.Kill(entireProcessTree: true);
                Assert.Fail("the executable did not finish 600 s of game time within 3 minutes");
            }
            await process.WaitForExitAsync();
            string output = await stdout + await stderr;
            Assert.True(process.ExitCode == 0, $"exit code {process.ExitCode}:\n{output}");
            Assert.True(networkSockets.Count == 0, "network sockets: " + string.Join(", ", networkSockets.Distinct()));

            var analytics = Lines(Path.Combine(dir, "events", "analytics.jsonl"));
            // File order is kept, so the comparison below checks the sequence of the events as
            // well as their presence.
            var progression = analytics.Where(e => e.GetProperty("kind").GetString() == "progression")
                .Select(e => $"{e.GetProperty("status").GetString()} {e.GetProperty("name").GetString()}").ToList();
            // The first stage is Maine on the world map; its clear starts the second, Illinois.
            Assert.Equal(new[] { "Start Maine", "Complete Maine", "Start Illinois" }, progression);
            Assert.All(analytics, e => Assert.Equal("production", e.GetProperty("environment").GetString()));

            var attribution = Lines(Path.Combine(dir, "events", "attribution.jsonl"));
            // Single fails on an empty file as well as on a second event.
            Assert.Equal("start", Assert.Single(attribution).GetProperty("kind").GetString());
            Assert.DoesNotContain("Warning", output.Split('\n').Where(l => l.Contains("publishing", StringComparison.Ordinal)));
        }
        finally
        {
            // A folder that can't be deleted must not replace the test's own result with a cleanup
            // error.
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>
    /// Parses one JSON value per line; a blank line fails too, and an empty file gives an empty
    /// list. Clone detaches each element from its JsonDocument.
    /// </summary>
    static List<JsonElement> Lines(string path)
    {
        Assert.True(File.Exists(path), path + " was not written");
        // Every line is whole JSON: a torn line would not parse.
        return File.ReadAllLines(path).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList();
    }

    /// <summary>The process's open sockets that are TCP, UDP or raw sockets (local sockets between processes do not count).</summary>
    static IEnumerable<string> NetworkSocketsOf(int pid)
    {
        var inodes = new HashSet<string>();
        try
        {
            foreach (var fd in Directory.EnumerateFiles($"/proc/{pid}/fd"))
            {
                string? target;
                // A descriptor may close between being listed and being read, so a failed read
                // skips just that one.
                try { target = new FileInfo(fd).LinkTarget; }
                catch (IOException) { continue; }
                catch (UnauthorizedAccessException) { continue; }
                // The link text "socket:[12345]" gives "12345": eight characters come off the
                // front and the bracket off the end.
                if (target != null && target.StartsWith("socket:[", StringComparison.Ordinal)) inodes.Add(target[8..^1]);
            }
            if (inodes.Count == 0) yield break;
        }
        catch (DirectoryNotFoundException) { yield break; }
        catch (IOException) { yield break; }

        // These tables cover the process's whole network namespace, so rows count only when their
        // inode is among those gathered above.
        foreach (var table in new[] { "tcp", "tcp6", "udp", "udp6", "raw", "raw6" })
        {
            string[] rows;
            try { rows = File.ReadAllLines($"/proc/{pid}/net/{table}"); }
            catch (IOException) { continue; }
            catch (UnauthorizedAccessException) { continue; }
            // The first row holds the column headings.
            foreach (var row in rows.Skip(1))
            {
                var cols = row.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                // Column 9 is the socket's inode, 1 and 2 the local and remote addresses in hex;
                // the length check passes over shorter rows.
                if (cols.Length > 9 && inodes.Contains(cols[9])) yield return $"{table} {cols[1]} -> {cols[2]} (inode {cols[9].ToString(CultureInfo.InvariantCulture)})";
            }
        }
    }
}
