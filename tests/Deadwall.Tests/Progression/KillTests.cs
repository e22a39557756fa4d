using System.Diagnostics;
using Deadwall.Platform;

namespace Deadwall.Tests.Progression;

/// <summary>
/// Processes killed at random moments while they save, and while they recover from a damaged
/// save.dat: after every kill the game's own loader must find the last save that completed.
/// DEADWALL_KILLS and DEADWALL_GAME_KILLS raise the counts for a long run by hand (tools/save-kill.sh).
/// </summary>
public class KillTests : IDisposable
{
    const int Marker = 4242;   // KilledZombies of the profile under test: a new profile has 0
    readonly ProfileWorld world = new();
    readonly Random rng = new(int.TryParse(Environment.GetEnvironmentVariable("DEADWALL_KILL_SEED"), out int s) ? s : 1234);

    public void Dispose() => world.Dispose();

    static int Count(string variable, int fallback) =>
        int.TryParse(Environment.GetEnvironmentVariable(variable), out int n) && n > 0 ? n : fallback;

    static string Beside(string file) => Path.Combine(AppContext.BaseDirectory, file);

    /// <summary>Starts a process, kills it after <paramref name="delayMs"/>, and returns what it printed before it died.</summary>
    static List<string> RunAndKill(string dll, string arguments, double delayMs, out double aliveMs)
    {
        var lines = new List<string>();
        var info = new ProcessStartInfo("dotnet", $"\"{dll}\" {arguments}")
        {
            RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
        };
        var clock = Stopwatch.StartNew();
        using var p = Process.Start(info)!;
        p.OutputDataReceived += (_, e) => { if (e.Data != null) lock (lines) lines.Add(e.Data); };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        if (!p.WaitForExit(TimeSpan.FromMilliseconds(delayMs)))
        {
            try { p.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
        }
        p.WaitForExit();
        aliveMs = clock.Elapsed.TotalMilliseconds;
        lock (lines) return new List<string>(lines);
    }

    /// <summary>How long the child takes from its start to its "loaded" line on this machine, now.</summary>
    double TimeToLoad(string child)
    {
        var loaded = new ManualResetEventSlim();
        var info = new ProcessStartInfo("dotnet", $"\"{child}\" \"{world.Dir}\"") { RedirectStandardOutput = true, UseShellExecute = false };
        var clock = Stopwatch.StartNew();
        using var p = Process.Start(info)!;
        p.OutputDataReceived += (_, e) => { if (e.Data?.StartsWith("loaded ") == true) loaded.Set(); };
        p.BeginOutputReadLine();
        bool ok = loaded.Wait(TimeSpan.FromSeconds(60));
        double ms = clock.Elapsed.TotalMilliseconds;
        try { p.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
        p.WaitForExit();
        Assert.True(ok, "the save child did not start");
        return ms;
    }

    /// <summary>What the game's loader makes of the folder now: the same recovery a restart runs.</summary>
    PlayerData LoadAsTheGameDoes()
    {
        Engine.Reset();
        var save = world.AddSaveSystem("After the kill");
        save.LoadFile();
        return save.Data;
    }

    /// <summary>
    /// Tears the file or flips bytes in it, in place, so that it no longer reads. A flip the format
    /// cannot tell from a real profile (in a member's name, whose member then keeps its default)
    /// is no test of the save system: such damage is torn instead.
    /// </summary>
    void Damage(string path)
    {
        var bytes = File.ReadAllBytes(path);
        var damaged = (byte[])bytes.Clone();
        if (rng.Next(2) == 1)
            for (int i = 0; i < 4; i++) damaged[rng.Next(damaged.Length)] ^= (byte)(1 + rng.Next(255));
        if (rng.Next(2) == 0 || Reads(damaged)) damaged = bytes[..rng.Next(bytes.Length - 1)];
        File.WriteAllBytes(path, damaged);
    }

    static bool Reads(byte[] bytes)
    {
        try
        {
            ProfileReader.Read(bytes);
            return true;
        }
        catch (ProfileFormatException) { return false; }
    }

    [Fact]
    public void A_saving_process_killed_at_random_moments_always_leaves_its_last_completed_save()
    {
        int kills = Count("DEADWALL_KILLS", 24);
        string child = Beside("Deadwall.SaveChild.dll");
        ProfileFile.Write(world.SavePath, new PlayerData { Points = 1, KilledZombies = Marker });
        int known = 1;                // the newest save known to have completed
        int lost = 0, damaged = 0, midSave = 0;
        double startup = TimeToLoad(child);   // how long the child takes to load; followed as it goes
        known = LoadAsTheGameDoes().Points;   // the timing run saved too
        var failures = new List<string>();

        for (int k = 0; k < kills; k++)
        {
            // Every third run starts from a damaged save.dat: then the kill lands in the recovery.
            bool damage = k % 3 == 2 && File.Exists(world.SavePath + ".bak");
            if (damage)
            {
                known = ProfileFile.Read(world.SavePath + ".bak").Points;   // the newest file left intact
                Damage(world.SavePath);
                damaged++;
            }
            double delay = damage ? startup * (0.6 + 0.8 * rng.NextDouble()) : startup * (0.8 + 0.6 * rng.NextDouble()) + rng.NextDouble() * 30;
            var lines = RunAndKill(child, $"\"{world.Dir}\"", delay, out _);

            int printed = known;
            bool loaded = false;
            foreach (var line in lines)
            {
                if (line.StartsWith("loaded ")) loaded = true;
                if (line.StartsWith("saved ")) { printed = int.Parse(line[6..]); midSave++; }
            }
            // Keeps the estimate of the load's end at the median, so the kills keep landing around it.
            startup *= loaded ? 0.95 : 1.05;
            var found = LoadAsTheGameDoes();
            // The save in flight may have completed unseen: one more than printed is fine, less is a loss.
            if (found.KilledZombies != Marker || found.Points < printed || found.Points > printed + 1)
            {
                lost++;
                if (failures.Count < 20)
                    failures.Add($"kill {k} after {delay:0} ms{(damage ? " (recovering)" : "")}: last completed {printed}, found {found.Points} with marker {found.KilledZombies}");
                // Each kill counts on its own: the next one starts from a sound pair of files again.
                found = new PlayerData { Points = printed, KilledZombies = Marker };
                ProfileFile.Write(world.SavePath, found);
                ProfileFile.Write(world.SavePath, found);
            }
            known = found.Points;
        }
        Console.WriteLine($"kill test: {kills} kills, {damaged} during recovery, {midSave} saves seen complete, {lost} profiles lost");
        Assert.True(lost == 0, $"{lost} profiles lost; the first:\n" + string.Join("\n", failures));
        Assert.True(midSave > 0, "no kill came after a completed save: the child never got to save");
    }

    [Fact]
    public void The_game_killed_while_it_recovers_a_damaged_save_keeps_the_backups_profile()
    {
        int kills = Count("DEADWALL_GAME_KILLS", 4);
        string game = Beside("Deadwall.dll");
        var stored = new PlayerData { Points = 77, KilledZombies = Marker, LastDate = world.Now };
        ProfileFile.Write(world.SavePath, stored);
        ProfileFile.Write(world.SavePath, stored);   // a good backup beside it
        var failures = new List<string>();
        string args = $"--headless --frames 30 --data-dir \"{world.Dir}\"";

        // One whole run first: it must recover the damaged file itself, and it times the start-up.
        Damage(world.SavePath);
        RunAndKill(game, args, 60_000, out double whole);
        Assert.Single(Directory.GetFiles(world.Dir, "save.dat.corrupt-*"));
        Assert.Equal(77, ProfileFile.Read(world.SavePath).Points);
        int recoveredByGame = 0;

        for (int k = 0; k < kills; k++)
        {
            foreach (var aside in Directory.GetFiles(world.Dir, "save.dat*.corrupt-*")) File.Delete(aside);
            Damage(world.SavePath);
            // Mostly late in the start-up, where the load, the recovery and the first saves are.
            double delay = whole * (k % 4 == 0 ? rng.NextDouble() : 0.4 + 0.6 * rng.NextDouble());
            RunAndKill(game, args, delay, out _);
            if (Directory.GetFiles(world.Dir, "save.dat.corrupt-*").Length > 0) recoveredByGame++;
            var found = LoadAsTheGameDoes();
            if (found.KilledZombies != Marker || found.Points != 77)
                failures.Add($"kill {k} after {delay:0} ms: found {found.Points} gems, marker {found.KilledZombies}");
        }
        Console.WriteLine($"game kill test: {kills} kills, {recoveredByGame} after the game had set the damaged file aside, {failures.Count} profiles lost");
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }
}
