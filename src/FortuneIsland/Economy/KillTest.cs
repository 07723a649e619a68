using System.Diagnostics;
using System.Globalization;
using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.Storage;

namespace FortuneIsland.App.Economy;

/// <summary>
/// Kills the headless game at random moments while it saves, again and again, and checks after
/// each kill that every save file reads and that the main save is one whole save: each save
/// writes the money carried and the bank balance as the same figure, so a file holding two
/// different figures would be half of one save and half of another. Keys a completed save wrote
/// are never missing afterwards.
/// </summary>
internal sealed class KillTest
{
    /// <summary>The keys every full save of the money test scene writes.</summary>
    public static readonly string[] WholeSaveKeys = ["totalMoney", "cashOnHand", "playerBalance", "timeElapsed", "currentDay", "playerPosition"];

    private const string Scene = "MoneyTest";
    private const string MainFile = "gameSave.es3";

    public KillTest(string folder, int runs, ulong seed = 1, int shortestMs = 400, int longestMs = 2500)
    {
        ShortestMs = shortestMs;
        LongestMs = longestMs;
        Folder = Path.GetFullPath(folder);
        Runs = runs;
        Seed = seed;
    }

    public string Folder { get; }

    public int Runs { get; }

    public ulong Seed { get; }

    /// <summary>The range of real time, in milliseconds, after which each run is killed.</summary>
    public int ShortestMs { get; }

    public int LongestMs { get; }

    /// <summary>Runs after which the main save held a whole save.</summary>
    public int WholeSaves { get; private set; }

    /// <summary>Runs where the game was killed before it had finished (the ones that test anything).</summary>
    public int Killed { get; private set; }

    public List<string> Failures { get; } = [];

    public void Run(TextWriter log, Action<double>? progress = null)
    {
        Directory.CreateDirectory(Folder);
        var scratch = Directory.CreateTempSubdirectory("fortune-kill-script-");
        try
        {
            var script = Path.Combine(scratch.FullName, "saves-while-killed.txt");
            File.WriteAllText(script, Script());
            RunAll(script, log, progress);
        }
        finally
        {
            scratch.Delete(recursive: true);
        }
    }

    private void RunAll(string script, TextWriter log, Action<double>? progress)
    {
        var random = new RandomSource(Seed);
        var hadWholeSave = false;
        for (var run = 1; run <= Runs; run++)
        {
            // Long enough for the game to start and save many times; killed somewhere inside it.
            var killAfter = TimeSpan.FromMilliseconds(random.Range(ShortestMs, LongestMs));
            var killed = RunOnce(script, killAfter);
            if (killed)
            {
                Killed++;
            }

            var problem = Check(Folder, hadWholeSave);
            if (problem is null)
            {
                var whole = File.Exists(Path.Combine(Folder, MainFile));
                hadWholeSave |= whole;
                WholeSaves += whole ? 1 : 0;
            }
            else
            {
                Failures.Add($"run {run} (killed after {killAfter.TotalMilliseconds:0} ms): {problem}");
                log.WriteLine($"run {run}: {problem}");
            }

            progress?.Invoke(run / (double)Runs);
        }
    }

    /// <summary>What is wrong with the save folder, or null when every file reads and the main save is whole.</summary>
    public static string? Check(string folder, bool mustHaveWholeSave)
    {
        foreach (var path in Directory.EnumerateFiles(folder))
        {
            var name = Path.GetFileName(path);
            if (name.EndsWith(SaveFileName.TempSuffix, StringComparison.Ordinal) || name.Contains(SaveFileName.UnreadableInfix, StringComparison.Ordinal))
            {
                continue;
            }

            if (!SaveFileFormat.TryDecode(File.ReadAllBytes(path), out var content, out var reason))
            {
                return $"{name} cannot be read: {reason}";
            }

            if (name is MainFile or MainFile + SaveFileName.BackupSuffix)
            {
                var missing = WholeSaveKeys.Where(k => !content.Values.ContainsKey(k)).ToList();
                if (missing.Count > 0)
                {
                    return $"{name} lacks {string.Join(", ", missing)}";
                }

                var money = content.Values["totalMoney"].Value;
                var balance = content.Values["playerBalance"].Value;
                if (!Equals(money, balance))
                {
                    return $"{name} holds money {money} beside balance {balance}: parts of two saves";
                }
            }
        }

        if (mustHaveWholeSave && !File.Exists(Path.Combine(folder, MainFile)) && !File.Exists(Path.Combine(folder, MainFile + SaveFileName.BackupSuffix)))
        {
            return $"{MainFile} and its backup are gone";
        }

        return null;
    }

    /// <summary>Sets the money and the balance to the same new figure before every save, many times a game second.</summary>
    private static string Script()
    {
        var lines = new List<string> { "# written by the kill test: the money and the balance move together, then a save" };
        for (var i = 1; i <= 1500; i++)
        {
            var at = (0.2 + (i * 0.04)).ToString("0.00", CultureInfo.InvariantCulture);
            lines.Add($"at {at} money set {i}");
            lines.Add($"at {at} bank set {i}");
            lines.Add($"at {at} save");
        }

        return string.Join('\n', lines) + "\n";
    }

    private bool RunOnce(string script, TimeSpan killAfter)
    {
        var start = new ProcessStartInfo(Host()) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in HostArguments())
        {
            start.ArgumentList.Add(a);
        }

        foreach (var a in new[] { "sim", "--scene", Scene, "--seconds", "70", "--dt", "0.02", "--script", script, "--save-dir", Folder })
        {
            start.ArgumentList.Add(a);
        }

        using var process = Process.Start(start) ?? throw new InvalidOperationException("the game did not start");
        process.StandardOutput.ReadToEndAsync();
        process.StandardError.ReadToEndAsync();
        if (process.WaitForExit(killAfter))
        {
            return false;
        }

        process.Kill(entireProcessTree: true);
        process.WaitForExit();
        return true;
    }

    // The game itself: the app host when we are it, else "dotnet FortuneIsland.dll" beside this assembly.
    private static string Host()
    {
        var self = Environment.ProcessPath ?? "dotnet";
        return Path.GetFileNameWithoutExtension(self) == "FortuneIsland" ? self : Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
    }

    private static string[] HostArguments()
    {
        var self = Environment.ProcessPath ?? "dotnet";
        return Path.GetFileNameWithoutExtension(self) == "FortuneIsland" ? [] : [typeof(KillTest).Assembly.Location];
    }
}
