using System.Globalization;
using Lumora.LocalHall;
using Lumora.Tests.Desktop;
using Xunit.Abstractions;

namespace Lumora.Tests.EndToEnd;

/// <summary>
/// One data folder belongs to one running program: a second start on a folder in use (a client with its embedded
/// hall, or a standalone hall) says which program holds it and exits with 1, touching nothing, while the first
/// goes on playing rounds; the lock goes with its holder, even one killed outright.
/// </summary>
[Trait(TestCategory.Key, TestCategory.Window)]
[Collection(EndToEndCollection.Name)]
public sealed class OneProgramPerFolderTests(ITestOutputHelper output)
{
    private const int ExitDeadlineMs = 60_000, RoundDeadlineMs = 120_000;

    [Fact]
    public void A_second_hall_on_a_hall_folder_in_use_exits_with_1_and_the_first_plays_on()
    {
        var data = Path.Combine(Path.GetTempPath(), "lumora-one-hall-" + Guid.NewGuid().ToString("N")[..8]);
        string[] args = ["--port", "0", "--web-port", "0", "--http-port", "0", "--data", data, "--round", "10", "--verbose"];
        try
        {
            using (var first = DesktopProcess.Start(DesktopProcess.HallDllPath, args))
            {
                first.WaitForLine(l => l.StartsWith("Demo account: ", StringComparison.Ordinal), 60_000);
                var before = Snapshot(data);

                using var second = DesktopProcess.Start(DesktopProcess.HallDllPath, args);
                Assert.Equal(1, second.WaitForExit(ExitDeadlineMs));
                Assert.Contains($"the data folder {data} is in use by Lumora.LocalHall (pid {first.Id})", second.Stderr, StringComparison.Ordinal);
                Assert.DoesNotContain("Demo account", second.Stdout, StringComparison.Ordinal);
                Assert.Equal(before, Snapshot(data));

                WaitForAnotherDraw(first, "");
                Assert.DoesNotContain("failed", first.Stdout, StringComparison.OrdinalIgnoreCase);
                // Killed outright, the first leaves no lock behind.
                first.Kill();
                first.WaitForExit(ExitDeadlineMs);
            }
            using var third = DesktopProcess.Start(DesktopProcess.HallDllPath, args);
            third.WaitForLine(l => l.StartsWith("Demo account: ", StringComparison.Ordinal), 60_000);
        }
        finally { TryDelete(data); }
    }

    [WindowFact]
    public void A_second_client_on_a_data_folder_in_use_exits_with_1_and_the_first_plays_on()
    {
        using var w = HallWindow.Start(output, "one-client", ["--hall-round", "10", "--verbose"]);
        var before = Snapshot(w.DataFolder);
        using var second = DesktopProcess.Start(["--data", w.DataFolder, "--hall-round", "10"],
            new Dictionary<string, string?> { ["DISPLAY"] = w.Display, ["SDL_VIDEODRIVER"] = "x11", ["WAYLAND_DISPLAY"] = null });
        Assert.Equal(1, second.WaitForExit(ExitDeadlineMs));
        Assert.Contains($"Lumora: the data folder {w.DataFolder} is in use by Lumora.Desktop (pid {w.App.Id})", second.Stderr, StringComparison.Ordinal);
        Assert.DoesNotContain("Demo account", second.Stdout, StringComparison.Ordinal);
        Assert.Equal(before, Snapshot(w.DataFolder));

        WaitForAnotherDraw(w.App, HallWindow.HallPrefix);
        Assert.DoesNotContain("round tick failed", w.App.Stdout, StringComparison.Ordinal);
    }

    /// <summary>Waits until the program logs a draw it had not logged yet: its rooms are still playing.</summary>
    private static void WaitForAnotherDraw(DesktopProcess app, string prefix)
    {
        static int Draws(DesktopProcess p, string prefix) =>
            p.Stdout.Split('\n').Count(l => l.StartsWith(prefix, StringComparison.Ordinal) && l.Contains(": round ", StringComparison.Ordinal) && l.Contains(" drew ", StringComparison.Ordinal));
        int seen = Draws(app, prefix);
        var deadline = DateTime.UtcNow.AddMilliseconds(RoundDeadlineMs);
        while (Draws(app, prefix) <= seen)
        {
            if (DateTime.UtcNow > deadline)
                throw new Xunit.Sdk.XunitException($"no new draw within {RoundDeadlineMs} ms.\nstdout:\n{app.Stdout}\nstderr:\n{app.Stderr}");
            Thread.Sleep(100);
        }
    }

    /// <summary>
    /// Every file below <paramref name="folder"/> (the lock file with the holder's name included) with its length and
    /// last write time, but for the round records, which the running first program writes to as it plays.
    /// </summary>
    private static string Snapshot(string folder) => string.Join('\n', Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories)
        .Where(f => !Path.GetFileName(f).StartsWith("records.db", StringComparison.Ordinal))
        .Order(StringComparer.Ordinal)
        .Select(f => $"{Path.GetRelativePath(folder, f)} {new FileInfo(f).Length} {File.GetLastWriteTimeUtc(f).Ticks.ToString(CultureInfo.InvariantCulture)}"));

    private static void TryDelete(string folder)
    {
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    [Fact]
    public void In_one_process_a_folder_is_taken_once_and_free_again_once_given_up()
    {
        var data = Path.Combine(Path.GetTempPath(), "lumora-one-lock-" + Guid.NewGuid().ToString("N")[..8]);
        try
        {
            using (DataFolderLock.Acquire(data, "first"))
            {
                var refused = Assert.Throws<DataFolderInUseException>(() => DataFolderLock.Acquire(data + "/", "second"));
                Assert.Contains("first (this same program)", refused.Message, StringComparison.Ordinal);
            }
            using var again = DataFolderLock.Acquire(data, "again");
        }
        finally { TryDelete(data); }
    }
}
