#:project ../src/Deadwall/Deadwall.csproj
#:property Nullable=enable
#:property ImplicitUsings=enable

// Plays one level headless for a long stretch of game time with a player who cannot die and never
// runs dry, and checks that the rounds keep going and that no zombie is lost: every zombie taken
// into play either died once or is still on the map. Run by hand (an hour of game time takes
// under a minute):  dotnet run -c Release tools/LevelSoak.cs -- Level01 3600 [seed]
using System.Diagnostics;
using Deadwall;
using Deadwall.Platform;

string level = args.Length > 0 ? args[0] : "Level01";
float seconds = args.Length > 1 ? float.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 3600f;
int seed = args.Length > 2 ? int.Parse(args[2]) : 1;

var data = Path.Combine(Path.GetTempPath(), "deadwall-soak-" + Environment.ProcessId);
AppPaths.OverrideDataDirectory(data);
Log.ToStderr = false;
// Default settings (not the machine's) and no first-time hints: they would hold the level still.
Settings.Current = new Settings();
FirstTimeHints.Enabled = false;
Engine.Reset();
Rng.InitState(seed);
GameScenes.RegisterAll();
SceneManager.LoadSceneImmediate(level);

var open = new Dictionary<ZombieController, bool>();   // zombies in play -> is a boss
int spawned = 0, bossesSpawned = 0, died = 0, bossesDied = 0, lost = 0, strayDeaths = 0;
ZombieSpawner.InitalizeZombie = (go, statistics, target) =>
{
    var zombie = go.GetComponent<ZombieController>()!;
    if (open.ContainsKey(zombie)) lost++;
    zombie.Initalize(statistics, target!, false);
    open[zombie] = statistics.isBoss;
    spawned++;
    if (statistics.isBoss) bossesSpawned++;
};
GameEvents.OnMonsterDeath.AddListener(a =>
{
    var zombie = a.zombie!.gameObject.GetComponent<ZombieController>()!;
    if (!open.Remove(zombie)) { strayDeaths++; return; }
    died++;
    if (a.IsBoss) bossesDied++;
});

var wall = Stopwatch.StartNew();
int frames = (int)(seconds * 60f), lastRound = 0, roundAt = 0;
Engine.StepFrames(1);
var player = GameManager.GetPlayer()!;
for (int f = 1; f < frames; f++)
{
    // Kept alive and supplied: the run is about the rounds, not about the player's skill.
    if (player.invisibleTime < 60f) player.AddInvisibleTime(3600f);
    var weapon = player.Inventory?.GetCurrentWeapon();
    if (weapon != null && weapon.Ammunition < weapon.Statistics.MagazineSize) player.Inventory!.AddAmmo(weapon.Statistics);
    Engine.StepFrames(1);
    if (InGameStatistics.Round != lastRound)
    {
        Console.WriteLine($"{f / 60f,7:0} s  round {InGameStatistics.Round,3}  alive {open.Count,3}  spawned {spawned,5}  died {died,5}");
        (lastRound, roundAt) = (InGameStatistics.Round, f);
    }
}

int alive = 0, aliveBosses = 0;
foreach (var (zombie, boss) in open)
    if (zombie.gameObject.activeSelf && !zombie.IsDestroyed) { alive++; if (boss) aliveBosses++; }
var pool = ObjectPooler.Instance!.transform.Find("Zombie");
Console.WriteLine($"{level}, seed {seed}: {seconds:0} s of game time in {wall.Elapsed.TotalSeconds:0} s");
Console.WriteLine($"  last round {InGameStatistics.Round} (reached at {roundAt / 60f:0} s)");
Console.WriteLine($"  spawned {spawned} = died {died} + alive {alive}  ({(spawned == died + alive ? "holds" : "BROKEN")})");
Console.WriteLine($"  bosses: spawned {bossesSpawned}, died {bossesDied}, alive {aliveBosses}");
Console.WriteLine($"  live zombies taken into play again {lost}, deaths of zombies not in play {strayDeaths}");
Console.WriteLine($"  zombie pool copies {pool?.childCount}, exceptions {Engine.ExceptionCount}");
try { Directory.Delete(data, true); } catch (IOException) { }
return spawned == died + alive && lost == 0 && strayDeaths == 0 && Engine.ExceptionCount == 0 ? 0 : 1;
