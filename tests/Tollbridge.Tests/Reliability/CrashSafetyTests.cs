using System;
using System.Diagnostics;
using System.Globalization;
using System.IO;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Threading;
using System.Threading.Tasks;
using Tollbridge.Tests.Cli;
using Xunit;

namespace Tollbridge.Tests.Reliability;

/// <summary>
/// A game killed at any moment keeps its last save whole: a process that saves in a loop through the
/// real save path is killed (SIGKILL) at random moments, and every time <c>sd.json</c> must parse, hold
/// at least what the process last reported as saved, and be what the next start resumes from.
/// </summary>
public sealed class CrashSafetyTests
{
    private const int Lanes = 4;
    private const int KillsPerLane = 50;

    [LinuxFact]
    public void A_save_loop_killed_200_times_at_random_moments_always_leaves_a_whole_file_no_older_than_the_last_save()
    {
        var root = Directory.CreateTempSubdirectory("tollbridge-crash-");
        try
        {
            var lanes = new Task<int>[Lanes];
            for (var lane = 0; lane < Lanes; lane++)
            {
                var folder = Path.Combine(root.FullName, "lane" + lane.ToString(CultureInfo.InvariantCulture));
                var seed = 1000 + lane;
                lanes[lane] = Task.Run(() => KillRepeatedly(folder, seed));
            }

            // Kills must have landed among completed saves, not only before the first, or the test proved nothing.
            foreach (var lane in lanes)
            {
                Assert.True(lane.Result > 0, "no save was reported in one lane");
            }
        }
        finally
        {
            root.Delete(true);
        }
    }

    /// <summary>Kills the probe <see cref="KillsPerLane"/> times over one data folder; returns the paid count it reached.</summary>
    private static int KillRepeatedly(string folder, int seed)
    {
        var random = new Random(seed);
        var lastSaved = 0;
        var atLeast = 0;
        var fileExpected = false;
        for (var kill = 0; kill < KillsPerLane; kill++)
        {
            using var probe = new ProbeProcess(folder);

            // Now and then during start-up (the file is read and the first record written), else in the save loop.
            var duringStartUp = random.Next(8) == 0;
            if (duringStartUp)
            {
                Thread.Sleep(random.Next(0, 150));
            }
            else
            {
                // A few saves in, however fast this machine is, then anywhere inside the next ones.
                var saves = random.Next(0, 6);
                Assert.True(probe.WaitForSaves(saves, TimeSpan.FromSeconds(60)), "the probe never got ready: " + probe.Errors);
                Thread.Sleep(random.Next(0, 4));
                atLeast += saves;
            }

            probe.Kill();
            var at = $"kill {kill} in {folder}";
            Assert.True(probe.Errors.Length == 0, $"{at}: the probe complained: {probe.Errors}");
            if (probe.ReadyAt is { } resumed)
            {
                // The start read the file the last kill left, and found every save reported before it.
                Assert.True(resumed >= lastSaved, $"{at}: resumed from {resumed}, but {lastSaved} had been saved");
                fileExpected = true;
            }

            lastSaved = Math.Max(lastSaved, probe.LastSaved);
            var path = Path.Combine(folder, "sd.json");
            if (!fileExpected)
            {
                continue;
            }

            Assert.True(File.Exists(path), $"{at}: sd.json is gone");
            var onDisk = PaidInFile(File.ReadAllText(path), at);
            Assert.True(onDisk >= lastSaved, $"{at}: the file holds {onDisk}, but {lastSaved} had been saved");
            Assert.False(File.Exists(path + ".damaged"), $"{at}: the game found its own save damaged");

            // A kill mid-write may leave one temporary file; the next start clears it, so they never pile up.
            Assert.True(Directory.GetFiles(folder, ".sd.json.*.tmp").Length <= 1, $"{at}: temporary files pile up");
        }

        Assert.True(lastSaved >= atLeast, $"{folder}: {atLeast} saves were waited for, {lastSaved} reported");
        return lastSaved;
    }

    private static int PaidInFile(string text, string at)
    {
        JsonNode? root;
        try
        {
            root = JsonNode.Parse(text);
        }
        catch (JsonException e)
        {
            throw new Xunit.Sdk.XunitException($"{at}: sd.json does not parse ({e.Message}):\n{text}");
        }

        var paid = 0;
        foreach (var record in root!["LevelData"]!.AsArray())
        {
            if (record!["levelIndex"]!.GetValue<int>() == 1 && record["purchasePoints"] is JsonArray points)
            {
                paid = points[0]!["pricePaid"]!.GetValue<int>();
            }
        }

        Assert.Equal(1, root["PlayerData"]!["currentLevel"]!.GetValue<int>());
        return paid;
    }

    /// <summary>One run of the save-loop probe, with what it has printed so far.</summary>
    private sealed class ProbeProcess : IDisposable
    {
        private readonly Process _process;
        private readonly System.Text.StringBuilder _errors = new();
        private readonly Lock _gate = new();
        private int _lastSaved;
        private int _savesHeard;
        private int? _readyAt;

        public ProbeProcess(string folder)
        {
            var probe = Path.Combine(AppContext.BaseDirectory, "Tollbridge.CrashProbe.dll");
            var info = new ProcessStartInfo(DotnetHost(), [probe, folder])
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            _process = new Process { StartInfo = info };
            _process.OutputDataReceived += (_, e) => Heard(e.Data);
            _process.ErrorDataReceived += (_, e) =>
            {
                if (!string.IsNullOrEmpty(e.Data))
                {
                    lock (_gate)
                    {
                        _errors.AppendLine(e.Data);
                    }
                }
            };
            _process.Start();
            _process.BeginOutputReadLine();
            _process.BeginErrorReadLine();
        }

        public ManualResetEventSlim Ready { get; } = new();

        public int LastSaved
        {
            get
            {
                lock (_gate)
                {
                    return _lastSaved;
                }
            }
        }

        public int? ReadyAt
        {
            get
            {
                lock (_gate)
                {
                    return _readyAt;
                }
            }
        }

        public string Errors
        {
            get
            {
                lock (_gate)
                {
                    return _errors.ToString();
                }
            }
        }

        /// <summary>Waits until the probe is ready and has reported <paramref name="count"/> saves; false if it never did.</summary>
        public bool WaitForSaves(int count, TimeSpan timeout)
        {
            if (!Ready.Wait(timeout))
            {
                return false;
            }

            var waited = 0;
            while (true)
            {
                lock (_gate)
                {
                    if (_savesHeard >= count)
                    {
                        return true;
                    }
                }

                if (_process.HasExited || waited++ > timeout.TotalMilliseconds)
                {
                    return false;
                }

                Thread.Sleep(1);
            }
        }

        /// <summary>SIGKILL, then every line printed before it is read.</summary>
        public void Kill()
        {
            try
            {
                _process.Kill(entireProcessTree: false);
            }
            catch (InvalidOperationException)
            {
                // It had already ended: a probe that crashed on its own shows in its errors.
            }

            _process.WaitForExit();
        }

        public void Dispose()
        {
            _process.Dispose();
            Ready.Dispose();
        }

        private static string DotnetHost()
        {
            var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
            return string.IsNullOrEmpty(host) ? "dotnet" : host;
        }

        private void Heard(string? line)
        {
            if (string.IsNullOrEmpty(line))
            {
                return;
            }

            var space = line.IndexOf(' ', StringComparison.Ordinal);
            var value = space > 0 && int.TryParse(line.AsSpan(space + 1), NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : -1;
            lock (_gate)
            {
                if (line.StartsWith("ready ", StringComparison.Ordinal))
                {
                    _readyAt = value;
                    Ready.Set();
                }
                else if (line.StartsWith("saved ", StringComparison.Ordinal) && value >= 0)
                {
                    _lastSaved = Math.Max(_lastSaved, value);
                    _savesHeard++;
                }
                else
                {
                    _errors.AppendLine("unexpected output: " + line);
                }
            }
        }
    }
}
