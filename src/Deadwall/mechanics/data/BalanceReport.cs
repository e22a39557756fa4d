/*
 * Computes and prints a level's economy from the catalogue and the round settings. The short Write
 * finds both and calls the long one, which loads and sorts the records and has Rounds work out one
 * row per round. That table feeds the round, price and gem sections, so their figures agree; the
 * weapon and defence sections work from the records directly. Fractional figures go through N,
 * which fixes the number format.
 */
using System.Globalization;

namespace Deadwall;

/// <summary>
/// The economy of one level at the records' values: quota, health and cash per round, when the
/// shop's prices come within reach, how weapons and defences compare, and how many gems a level
/// yields against the upgrade tree. Written as Markdown tables (docs/balance.md quotes it).
/// Assumes a player without persistent upgrades who kills every zombie of each round and buys
/// nothing, so the cumulative cash is an upper bound of what can have been spent by then.
/// </summary>
public static class BalanceReport
{
    /// <summary>
    /// Keeps the decimal point the same whatever the machine's language.
    /// </summary>
    static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    /// <summary>The report for a level file under assets/Levels (the defaults when there is none).</summary>
    public static void Write(TextWriter output, string levelName)
    {
        var catalogue = Catalogue.Current ?? Catalogue.LoadDefault().GetOrThrow();
        var settings = new LevelRoundSettings();
        string source = "the round director's defaults (no level file found)";
        var levels = AssetLocator.FindLevels();
        // No Levels folder or no such file leaves the defaults in place, and the source text says
        // so; a file that exists but cannot be read throws instead, so a broken level is not
        // reported with default numbers.
        var file = levels is null ? null : Path.Combine(levels, levelName + ".json");
        if (file is not null && File.Exists(file))
        {
            settings = LevelRoundSettings.TryRead(file, out var problem)
                ?? throw new InvalidDataException($"assets/Levels/{levelName}.json: {problem}");
            source = $"assets/Levels/{levelName}.json";
        }
        Write(output, catalogue, settings, levelName, source);
    }

    public static void Write(TextWriter o, Catalogue catalogue, LevelRoundSettings settings, string levelName, string settingsSource = "given settings", int rounds = 20)
    {
        var weapons = Sorted(catalogue.LoadAll<WeaponStatistics>(Catalogue.WeaponsFolder), w => w.Cost);
        var zombies = catalogue.LoadAll<ZombieStatistics>(Catalogue.ZombiesFolder);
        var towers = Sorted(catalogue.LoadAll<TowerStatistics>(Catalogue.TowersFolder), t => t.cost);
        var walls = Sorted(catalogue.LoadAll<WallStatistics>(Catalogue.WallsFolder), w => w.Cost);
        // Relies on each in-level upgrade having at least one level; an empty list would throw
        // here and again in WriteReach.
        var upgrades = Sorted(catalogue.LoadAll<InGameUpgrade>(Catalogue.UpgradesFolder), u => u.upgradePerLevel[0].cost);
        var tree = catalogue.LoadAll<Upgrade>("");

        o.WriteLine($"# Balance report: {levelName}");
        o.WriteLine();
        o.WriteLine($"Round settings from {settingsSource}: spawn tick {N(settings.SpawnTime)} s, cap {settings.MaxZombiesOnMap}, break {N(settings.BreakTime)} s, " +
                    $"quota {settings.DefualtZombieCount} + (round − 1)^{N(settings.RoundZombieCountPow)}, boss every {settings.SpawnBossRound} round starts" +
                    (settings.BossDataList.Count > 0 ? " (" + string.Join(", ", settings.BossDataList.Select(b => $"{b.BossType} from round {b.MinRound}")) + ")" : "") + ".");
        o.WriteLine();

        var table = Rounds(settings, zombies, rounds);
        WriteRounds(o, table, settings);
        WriteReach(o, table, weapons, towers, walls, upgrades);
        WriteWeapons(o, weapons, zombies);
        WriteDefences(o, towers, walls);
        WriteGems(o, table, tree);
    }

    /// <summary>
    /// One round's results. Mix names all kinds that have joined so far, not just the new ones.
    /// RoundHealth leaves the boss out, while Cash and CumulativeGems include it. BossMoney and
    /// BossHealth are averages when several bosses are possible.
    /// </summary>
    public sealed record RoundRow(int Round, int Quota, string Mix, float MeanHealth, float MeanMoney, int RoundHealth, string Boss, float BossMoney, int BossHealth, float Cash, float CumulativeCash, int CumulativeGems);

    /// <summary>
    /// Plays through rounds 1 to the given number in order; the mix and the running totals carry
    /// over from one round to the next. With no kinds in the mix the means are 0.
    /// </summary>
    public static List<RoundRow> Rounds(LevelRoundSettings s, List<ZombieStatistics> zombies, int rounds)
    {
        var rows = new List<RoundRow>();
        var mix = new List<ZombieStatistics>();
        // Takes the first record of a kind, the same choice AssetsManager.GetZombieStatistics
        // makes, so a second record of that kind does not affect the figures.
        ZombieStatistics? First(ZombieType t) => zombies.FirstOrDefault(z => z.type == t);
        // Regular zombies are in the mix from round 1, whatever their roundIndex says.
        if (First(ZombieType.Regular) is { } regular) mix.Add(regular);
        float cumulativeCash = 0;
        int cumulativeGems = 0;
        for (int r = 1; r <= rounds; r++)
        {
            // Kinds join at their roundIndex and stay. The check against the mix keeps a kind from
            // being counted twice, which would distort the averages.
            foreach (var z in zombies)
                if (!z.isBoss && z.roundIndex == r && mix.All(m => m.type != z.type))
                    mix.Add(First(z.type)!);
            int quota = s.Quota(r);
            // Growth is multiplied by the round number itself, so round 1 already has one step:
            // Health 100 with healthPerRound 10 gives 150 in round 5.
            float meanHealth = mix.Count == 0 ? 0 : (float)mix.Average(z => z.Health + z.healthPerRound * r);
            float meanMoney = mix.Count == 0 ? 0 : (float)mix.Average(z => z.money);
            string boss = "";
            float bossMoney = 0;
            int bossHealth = 0;
            int bossCount = 0;
            // With SpawnBossRound 5, bosses come in rounds 5, 10, 15 and so on. Zero or less means
            // none, and the first test also prevents a division by zero.
            if (s.SpawnBossRound > 0 && r % s.SpawnBossRound == 0)
            {
                // OfType drops the nulls of boss kinds that have no zombie record. A kind listed
                // twice stays twice and so weighs double in the averages, though its name is shown
                // once.
                var candidates = s.BossDataList.Where(b => b.MinRound <= r).Select(b => First(b.BossType)).OfType<ZombieStatistics>().ToList();
                if (candidates.Count > 0)
                {
                    boss = string.Join(" or ", candidates.Select(c => c.type.ToString()).Distinct());
                    bossMoney = (float)candidates.Average(c => c.money);
                    bossHealth = (int)candidates.Average(c => c.Health + c.healthPerRound * r);
                    // One boss is counted however many candidates there are, which is why their
                    // money and health are averaged and not summed.
                    bossCount = 1;
                }
            }
            // A quota of 10 at a mean of 5 with a boss worth 50 gives 100 cash, and 11 gems below.
            float cash = quota * meanMoney + bossMoney;
            cumulativeCash += cash;
            cumulativeGems += quota + bossCount;
            rows.Add(new RoundRow(r, quota, string.Join(", ", mix.Select(z => z.type.ToString())), meanHealth, meanMoney,
                (int)(quota * meanHealth), boss, bossMoney, bossHealth, cash, cumulativeCash, cumulativeGems));
        }
        return rows;
    }

    static void WriteRounds(TextWriter o, List<RoundRow> rows, LevelRoundSettings s)
    {
        o.WriteLine("## Rounds");
        o.WriteLine();
        o.WriteLine("Mean health and money are over the kinds in the mix (each spawn picks a kind uniformly). Cash is before any cash multiplier.");
        o.WriteLine();
        o.WriteLine("| round | quota | new kinds | mean health | round health | boss (health) | cash | cumulative cash | cumulative gems |");
        o.WriteLine("|---:|---:|---|---:|---:|---|---:|---:|---:|");
        string previous = "";
        foreach (var r in rows)
        {
            // The new kinds are found by splitting the Mix texts of this row and the one before,
            // so the separator must stay the one Rounds joins with. "Regular" followed by
            // "Regular, Tank" gives "Tank"; in the first row every kind is new.
            var kinds = r.Mix.Split(", ", StringSplitOptions.RemoveEmptyEntries);
            var before = previous.Split(", ", StringSplitOptions.RemoveEmptyEntries);
            var added = string.Join(", ", kinds.Except(before));
            previous = r.Mix;
            o.WriteLine($"| {r.Round} | {r.Quota} | {added} | {N(r.MeanHealth)} | {r.RoundHealth} | {(r.Boss.Length > 0 ? $"{r.Boss} ({r.BossHealth})" : "")} | {N(r.Cash)} | {N(r.CumulativeCash)} | {r.CumulativeGems} |");
        }
        o.WriteLine();
    }

    static void WriteReach(TextWriter o, List<RoundRow> rows, List<WeaponStatistics> weapons, List<TowerStatistics> towers, List<WallStatistics> walls, List<InGameUpgrade> upgrades)
    {
        // Finds the first round whose running total covers the price. With totals of 60, 130 and
        // 210, a price of 130 gives "after 2" and 300 gives "> 3", meaning not within the rounds
        // computed.
        string Reach(int price)
        {
            if (price <= 0) return "start";
            var row = rows.FirstOrDefault(r => r.CumulativeCash >= price);
            return row is null ? $"> {rows.Count}" : $"after {row.Round}";
        }
        o.WriteLine("## Shop prices against the cash earned");
        o.WriteLine();
        o.WriteLine("\"after n\": the cumulative cash of rounds 1 to n first covers the price (nothing else bought).");
        o.WriteLine();
        o.WriteLine("| offer | price | affordable | with every upgrade | affordable |");
        o.WriteLine("|---|---:|---|---:|---|");
        foreach (var w in weapons.Where(w => w.IsBuyable))
        {
            // The weapon with all its upgrades bought; magazines are not included.
            int full = w.Cost + w.Upgrades.Sum(u => u.cost);
            o.WriteLine($"| weapon {w.WeaponName} (magazine {w.AmmunitionCost} $) | {w.Cost} | {Reach(w.Cost)} | {full} | {Reach(full)} |");
        }
        foreach (var t in towers)
            o.WriteLine($"| tower {t.CreatureName} | {t.cost} | {Reach(t.cost)} | | |");
        foreach (var w in walls)
            o.WriteLine($"| wall {w.CreatureName} | {w.Cost} | {Reach(w.Cost)} | | |");
        foreach (var u in upgrades)
        {
            // The price of all levels together, while the first price column shows only the first
            // level, the one needed to start.
            int all = u.upgradePerLevel.Sum(l => l.cost);
            o.WriteLine($"| upgrade {u.upgradeName} ({string.Join(" / ", u.upgradePerLevel.Select(l => N(l.value)))}) | {u.upgradePerLevel[0].cost} | {Reach(u.upgradePerLevel[0].cost)} | {all} | {Reach(all)} |");
        }
        o.WriteLine();
    }

    /// <summary>Seconds between shots: the fire test passes on whole frames only (60 per second).</summary>
    internal static float ShotInterval(float delay) => delay <= 0 ? 1f / 60f : MathF.Ceiling(delay * 60f - 1e-3f) / 60f;

    static void WriteWeapons(TextWriter o, List<WeaponStatistics> weapons, List<ZombieStatistics> zombies)
    {
        // Without a Regular record the shots-to-kill column stays blank; without a Tank the
        // sentence under the table is left out.
        var regular = zombies.FirstOrDefault(z => z.type == ZombieType.Regular);
        var tank = zombies.FirstOrDefault(z => z.type == ZombieType.Tank);
        o.WriteLine("## Weapons");
        o.WriteLine();
        o.WriteLine("Burst: damage per second while the magazine lasts (all bullets hitting, shots on whole frames). Sustained: with reloads. " +
                    "Shots to kill: body hits on a Regular zombie in rounds 5, 10 and 15 (a head hit counts double). Ammo: damage bought per $ of magazines.");
        o.WriteLine();
        o.WriteLine("| weapon | damage × bullets | interval s | magazine | reload s | burst DPS | sustained DPS | upgraded sustained DPS | shots to kill (r5/r10/r15) | damage per $ |");
        o.WriteLine("|---|---:|---:|---:|---:|---:|---:|---:|---|---:|");
        foreach (var w in weapons.Where(w => w.IsBuyable))
        {
            var (burst, sustained) = Dps(w.Damage, w.BulletNumber, w.ShootDelay, w.MagazineSize, w.ReloadTime);
            int dmg = w.Damage + w.Upgrades.Sum(u => u.damage);
            // Upgrades add to damage and magazine size but are subtracted from the delay. Reload
            // time and bullets per shot stay at their base values.
            var (_, upgraded) = Dps(dmg, w.BulletNumber, w.ShootDelay - w.Upgrades.Sum(u => u.shootDelay), w.MagazineSize + w.Upgrades.Sum(u => u.magazineSize), w.ReloadTime);
            // Counts shots, not bullets: all bullets of a shot are taken to hit. At 150 health, 40
            // damage and 1 bullet, Ceil gives 4.
            string kills = regular is null ? "" : string.Join(" / ", new[] { 5, 10, 15 }.Select(r => Ceil(regular.Health + regular.healthPerRound * r, w.Damage * w.BulletNumber)));
            // The magazine counts single bullets, so the bullets per shot do not enter: 30 bullets
            // of 10 damage for 20 $ give 15. A free magazine gives infinity, printed as ∞. The
            // cast comes first to avoid integer division.
            float perDollar = w.AmmunitionCost <= 0 ? float.PositiveInfinity : (float)w.MagazineSize * w.Damage / w.AmmunitionCost;
            o.WriteLine($"| {w.WeaponName}{Flags(w)} | {w.Damage} × {w.BulletNumber} | {N(ShotInterval(w.ShootDelay))} | {w.MagazineSize} | {N(w.ReloadTime)} | {N(burst)} | {N(sustained)} | {N(upgraded)} | {kills} | {N(perDollar)} |");
        }
        o.WriteLine();
        if (tank is not null)
            o.WriteLine($"A Tank has {tank.Health + tank.healthPerRound * 10} health in round 10; a Regular zombie {(regular is null ? 0 : regular.Health + regular.healthPerRound * 10)}.");
        o.WriteLine();
    }

    static string Flags(WeaponStatistics w) =>
        (w.ExplosiveBullet ? " (explosive)" : "") + (w.PiercingPower > 0 ? $" (pierces {w.PiercingPower})" : "");

    /// <summary>
    /// Example: 10 damage, 5 bullets, delay 0.5, magazine 20 and reload 2 give a burst of 100. The
    /// magazine lasts 4 shots, a cycle takes 4 × 0.5 + 2 = 4 s, and 200 damage over it makes 50
    /// sustained.
    /// </summary>
    static (float Burst, float Sustained) Dps(int damage, int bullets, float delay, int magazine, float reload)
    {
        // A delay of 0.26 s is 15.6 frames and so becomes 16 frames, about 0.267 s. The small
        // amount ShotInterval subtracts keeps a whole count that floating point puts slightly too
        // high from gaining a frame.
        float interval = ShotInterval(delay);
        float burst = damage * bullets / interval;
        // Each shot takes its bullets from the magazine, and a remainder too small for a full shot
        // is dropped. At least one shot is assumed, so the cycle is not just the reload.
        int shots = Math.Max(1, magazine / Math.Max(1, bullets));
        float cycle = shots * interval + reload;
        return (burst, damage * bullets * shots / cycle);
    }

    static void WriteDefences(TextWriter o, List<TowerStatistics> towers, List<WallStatistics> walls)
    {
        o.WriteLine("## Towers and walls");
        o.WriteLine();
        o.WriteLine("A tower fires its ammunition and is gone: total damage is damage × ammunition (one target per bullet; Rocket bullets splash 2 units).");
        o.WriteLine();
        o.WriteLine("| tower | cost | health | range | DPS | lifetime s (firing) | total damage | damage per $ |");
        o.WriteLine("|---|---:|---:|---:|---:|---:|---:|---:|");
        foreach (var t in towers)
        {
            // Lifetime is ammunition times this interval: 100 bullets at 0.5 s last 50 s of steady
            // fire. A free tower shows 0 damage per $ in place of a division by zero.
            float interval = ShotInterval(t.shootDelay);
            o.WriteLine($"| {t.CreatureName}{(t.HasExplosiveBullet ? " (explosive)" : "")} | {t.cost} | {t.Health} | {N(t.range)} | {N(t.damage / interval)} | {N(t.ammunition * interval)} | {t.damage * t.ammunition} | {N(t.cost == 0 ? 0 : (float)t.damage * t.ammunition / t.cost)} |");
        }
        o.WriteLine();
        o.WriteLine("| wall | cost | health | health per $ | Regular-zombie seconds (1 damage/s) |");
        o.WriteLine("|---|---:|---:|---:|---:|");
        // The last column repeats the health because at 1 damage per second the two numbers are
        // equal.
        foreach (var w in walls)
            o.WriteLine($"| {w.CreatureName} | {w.Cost} | {w.Health} | {N(w.Cost == 0 ? 0 : (float)w.Health / w.Cost)} | {w.Health} |");
        o.WriteLine();
    }

    static void WriteGems(TextWriter o, List<RoundRow> rows, List<Upgrade> tree)
    {
        o.WriteLine("## Gems against the upgrade tree");
        o.WriteLine();
        o.WriteLine("One gem per killed zombie, bosses included. A level that ends during round n has yielded the gems of rounds 1 to n − 1.");
        o.WriteLine();
        int total = tree.Sum(u => u.cost);
        o.WriteLine("| level ends in round | gems | share of the whole tree | levels like it to buy the tree |");
        o.WriteLine("|---:|---:|---:|---:|");
        foreach (int end in new[] { 5, 8, 10, 12, 15, 20 })
        {
            // Ending in round n needs the rows up to n − 1, so a table of 10 rounds still serves
            // 10 but skips 12 and above.
            if (end - 1 > rows.Count) continue;
            // Row 0 is round 1, so the last finished round, end − 1, sits at index end − 2: for
            // end 5 that is rows[3], round 4.
            int gems = end >= 2 ? rows[end - 2].CumulativeGems : 0;
            // With 120 gems against a tree of 500 the share is 24 % and 5 levels are needed, as
            // 4.17 is rounded up. An empty tree shows 0 %, and no gems shows "-".
            o.WriteLine($"| {end} | {gems} | {N(total == 0 ? 0 : 100f * gems / total)} % | {(gems == 0 ? "-" : N(MathF.Ceiling((float)total / gems)))} |");
        }
        o.WriteLine();
        o.WriteLine($"The whole tree costs {total} gems. By category:");
        o.WriteLine();
        o.WriteLine("| category | upgrades | gems |");
        o.WriteLine("|---|---|---:|");
        foreach (var group in tree.GroupBy(u => u.upgradeCategory).OrderBy(g => g.Key))
            o.WriteLine($"| {group.Key} | {string.Join(", ", group.OrderBy(u => u.cost).Select(u => $"{u.upgradeType} {u.cost}"))} | {group.Sum(u => u.cost)} |");
        o.WriteLine();
    }

    /// <summary>
    /// OrderBy is stable, so equal prices keep their load order as in AssetsManager.SortLists; the
    /// given list is not reordered.
    /// </summary>
    static List<T> Sorted<T>(List<T> list, Func<T, int> key) => list.OrderBy(key).ToList();

    /// <summary>
    /// Division rounded up in whole numbers: 150 by 40 is 189 / 40 = 4, while 120 by 40 stays 3.
    /// Damage of zero or less gives 0, not an endless count.
    /// </summary>
    static int Ceil(int health, int damage) => damage <= 0 ? 0 : (health + damage - 1) / damage;

    /// <summary>
    /// From 100 upwards no decimals, below that at most two without trailing zeros: 123.4 prints
    /// "123", 12.5 prints "12.5" and 3 prints "3".
    /// </summary>
    static string N(float v) => float.IsPositiveInfinity(v) ? "∞" : v.ToString(Math.Abs(v) >= 100 ? "0" : "0.##", Inv);
}
