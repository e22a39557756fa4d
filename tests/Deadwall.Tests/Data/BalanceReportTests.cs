/*
 * Checks the figures behind the balance report: the zombie quota of a round, the level settings
 * read from a JSON file, and the table of rounds computed from both settings and zombie records.
 * The last test goes from a fixture catalogue through Rounds to the text that Write produces.
 */
namespace Deadwall.Tests.Data;

public class BalanceReportTests
{
    [Fact]
    public void QuotaFollowsThePowerLaw()
    {
        var s = new LevelRoundSettings();
        // The numbers fit 5 + (round - 1)^1.75 rounded down: round 4 gives 5 + 6.84, so 11, and
        // round 17 gives 5 + 128 = 133.
        Assert.Equal(new[] { 5, 6, 8, 11, 16, 21, 28, 35, 43, 51, 61, 71 }, Enumerable.Range(1, 12).Select(s.Quota));
        Assert.Equal((133, 367), (s.Quota(17), s.Quota(30)));
    }

    [Fact]
    public void LevelSettingsAreFoundWhereverTheFileKeepsThem()
    {
        var file = Path.GetTempFileName();
        try
        {
            // The settings sit under "spawner", not at the root, and one boss is given by name,
            // the other by number.
            File.WriteAllText(file, """
                { "name": "L", "spawner": { "_spawnTime": 1.5, "_defualtZombieCount": 6, "_spawnBossRound": 4,
                  "_bossDataList": [ { "_bossType": "RegularBoss", "_minRound": 4 }, { "_bossType": 9, "_minRound": 8 } ] } }
                """);
            var s = LevelRoundSettings.TryRead(file, out var problem)!;
            Assert.Null(problem);
            // The last three values are absent from the file and come from the defaults.
            Assert.Equal((1.5f, 6, 4, 40, 45f, 1.75f), (s.SpawnTime, s.DefualtZombieCount, s.SpawnBossRound, s.MaxZombiesOnMap, s.BreakTime, s.RoundZombieCountPow));
            Assert.Equal(new[] { new LevelRoundSettings.Boss(ZombieType.RegularBoss, 4), new LevelRoundSettings.Boss(ZombieType.DemonBoss, 8) }, s.BossDataList);
        }
        finally
        {
            File.Delete(file);
        }
    }

    [Fact]
    public void RoundsCountKindsJoiningAndBossSlots()
    {
        var cat = Fixture.Minimal()
            .Set("Gameplay/Zombies/Regular.json", Fixture.Zombie("Regular", "Regular", roundIndex: 1, money: 10))
            .Set("Gameplay/Zombies/Tank.json", Fixture.Zombie("Tank", "Tank", roundIndex: 3, money: 30))
            .Set("Gameplay/Zombies/Boss.json", Fixture.Zombie("Boss", "RegularBoss", boss: true, money: 100))
            .LoadOk();
        var settings = new LevelRoundSettings { SpawnBossRound = 2, BossDataList = new[] { new LevelRoundSettings.Boss(ZombieType.RegularBoss, 4) } };
        var rows = BalanceReport.Rounds(settings, cat.LoadAll<ZombieStatistics>(Catalogue.ZombiesFolder), 4);

        // Cash is the quota times the mean money of the kinds that have joined. Tank joins in
        // round 3, so the mean goes from 10 to (10 + 30) / 2 = 20; round 4 adds 100 for the boss.
        Assert.Equal(new[] { 50f, 60f, 8 * 20f, 11 * 20f + 100 }, rows.Select(r => r.Cash));
        Assert.Equal("", rows[1].Boss); // the slot of round 2 passes: no boss qualifies yet
        Assert.Equal("RegularBoss", rows[3].Boss);
        // One gem for each zombie of the four quotas, 30 in all, plus one for the boss.
        Assert.Equal(5 + 6 + 8 + 11 + 1, rows[3].CumulativeGems);

        var text = new StringWriter();
        BalanceReport.Write(text, cat, settings, "Test");
        Assert.Contains("| 4 | 11 |", text.ToString());
    }
}
