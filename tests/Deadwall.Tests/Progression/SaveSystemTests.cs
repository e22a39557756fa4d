/*
 * Exercises the life of a profile on disk: first start, daily reward, replacement with a backup,
 * recovery from damage, autosave, and the saves on pause and quit. SaveSystemTests drives
 * SaveSystem directly inside a ProfileWorld, usually through RunStartupSequence, and then checks
 * the files with ProfileFile.Read and the captured log lines. MenuProfileTests runs the real menu
 * scene from start to quit instead. The engine, clock, log and SaveSystem.Instance are static, so
 * each test needs its own world, and disposing it restores them.
 */
using Deadwall.Platform;
using UpgradeType = Deadwall.PlayerUpgrades.UpgradeType;

namespace Deadwall.Tests.Progression;

public class SaveSystemTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so each one gets a fresh folder,
    /// clock and log.
    /// </summary>
    readonly ProfileWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Local kind matches the clock that ProfileWorld injects; noon is used where the hour does not
    /// matter.
    /// </summary>
    static DateTime D(int y, int m, int d, int h = 12) => new(y, m, d, h, 0, 0, DateTimeKind.Local);

    [Fact]
    public void First_run_starts_a_profile_saves_it_twice_and_offers_no_reward()
    {
        int offers = 0;
        SaveSystem.OnDailyRewardOffered = () => offers++;
        world.AddCatalogue();
        var save = world.AddSaveSystem();

        save.RunStartupSequence();

        Assert.Equal(1, world.Count("File not found!"));
        Assert.Equal(2, world.Count("Saved data to file!"));
        Assert.Equal(0, offers);
        Assert.True(save.initalized);
        Assert.Same(save, SaveSystem.Instance);
        Assert.Equal(world.SavePath, Path.GetFullPath(save.path));
        // Reading the file back shows that the injected time survives storage exactly, including
        // its local kind.
        var stored = ProfileFile.Read(save.path);
        Assert.Equal(world.Now, stored.LastDate);
        Assert.Equal(DateTimeKind.Local, stored.LastDate.Kind);
        Assert.Equal(0, save.StartingItems.Cash);
    }

    /// <summary>
    /// The rows follow one rule: a reward is due when the year, the month or the day of month is
    /// greater than the stored one, each compared on its own. From 20 March to 25 February the day
    /// 25 &gt; 20 is enough, while 10 February has no greater field and gives nothing.
    /// </summary>
    public static TheoryData<DateTime, DateTime, bool> DailyTable => new()
    {
        { D(2024, 1, 31), D(2024, 2, 1), true },          // month
        { D(2023, 12, 31), D(2024, 1, 1), true },         // year
        { D(2024, 3, 20, 0), D(2024, 3, 20, 23), false }, // same day, any times
        { D(2024, 3, 20, 23), D(2024, 3, 20, 1), false },
        { D(2024, 3, 19), D(2024, 3, 20), true },         // day
        { D(2024, 3, 20), D(2024, 2, 25), true },         // earlier date, later day of month
        { D(2024, 3, 20), D(2024, 2, 10), false },        // earlier date, no field greater
        { D(2025, 1, 5), D(2024, 6, 1), true },           // the month alone decides
        { DateTime.MinValue, D(2024, 3, 20), true },      // a file without LastDate
    };

    [Theory]
    [MemberData(nameof(DailyTable))]
    public void Daily_reward_follows_the_field_by_field_table(DateTime last, DateTime now, bool offered)
    {
        int offers = 0;
        SaveSystem.OnDailyRewardOffered = () => offers++;
        world.AddCatalogue();
        // The first start creates the profile and stamps it with the earlier date. A first run
        // makes no offer, so the counter reflects the second start alone.
        world.Now = last;
        world.AddSaveSystem().RunStartupSequence();
        Engine.StepFrames(1);

        world.Now = now;
        var save = world.AddSaveSystem("Next menu");
        save.RunStartupSequence();

        Assert.Equal(offered ? 1 : 0, offers);
        // The stored date moves to the current one whether or not a reward was offered, and even
        // when the clock has gone back.
        Assert.Equal(now, ProfileFile.Read(world.SavePath).LastDate);
    }

    [Fact]
    public void A_save_replaces_the_file_atomically_and_keeps_the_previous_as_backup()
    {
        // Points are set in memory after the start-up has saved, so the first SaveFile below is
        // what puts 5 on disk. The second moves that version to the backup.
        var save = world.StartedSaveSystem(points: 5);
        save.SaveFile();
        save.Data.Points = 6;
        save.SaveFile();

        Assert.Equal(6, ProfileFile.Read(world.SavePath).Points);
        Assert.Equal(5, ProfileFile.Read(world.SavePath + ".bak").Points);
        Assert.False(File.Exists(world.SavePath + ".tmp"));
    }

    /// <summary>
    /// The limits stop the write at its first byte, early on, and further into the data.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(40)]
    [InlineData(300)]
    public void A_failure_mid_write_leaves_the_old_profile_loadable(int failAfter)
    {
        var save = world.StartedSaveSystem(points: 77);
        save.SaveFile();
        var before = File.ReadAllBytes(world.SavePath);

        save.Data.Points = 1;
        // Fifty items make the new file long enough to cross even the 300 byte limit; otherwise
        // the write would succeed and nothing would throw.
        save.Data.InventoryData.ItemsData = Enumerable.Range(0, 50).Select(i => new ItemSaveData(i, i)).ToList();
        ProfileFile.WriteStreamWrapper = s => new FailingStream(s, failAfter);
        Assert.Throws<IOException>(save.SaveFile);
        // The hook is static, so it is cleared before anything else can write through it.
        ProfileFile.WriteStreamWrapper = null;

        // Comparing whole files proves that the failed write went somewhere other than save.dat.
        Assert.Equal(before, File.ReadAllBytes(world.SavePath));
        Assert.False(File.Exists(world.SavePath + ".tmp"));
        var next = world.AddSaveSystem("Next run");
        next.LoadFile();
        Assert.Equal(77, next.Data.Points);
    }

    [Fact]
    public void A_malformed_file_is_kept_aside_and_the_backup_is_loaded()
    {
        var save = world.StartedSaveSystem(points: 10);
        save.SaveFile();                 // the backup will hold 10
        save.Data.Points = 20;
        save.SaveFile();
        byte[] garbage = [0, 1, 0, 0, 0, 0xFF, 0xFF, 0xFF, 0xFF, 1, 0, 0, 0, 0, 0, 0, 0, 0x42];
        // At this point save.dat held 20 and the backup 10. Overwriting the file directly bypasses
        // the rotation, so the backup stays at 10.
        File.WriteAllBytes(world.SavePath, garbage);

        // Loading renames the bad file instead of deleting it, which leaves no save.dat until the
        // next save.
        save.LoadFile();

        Assert.Equal(10, save.Data.Points);
        Assert.False(File.Exists(world.SavePath));
        var kept = Directory.GetFiles(world.Dir, "save.dat.corrupt-*");
        Assert.Equal(garbage, File.ReadAllBytes(Assert.Single(kept)));
        Assert.Contains("Loaded data from backup file!", world.Lines);
        Assert.Contains(world.Lines, l => l.StartsWith("save.dat is malformed"));

        // The next save writes a fresh save.dat and leaves the good backup alone.
        save.SaveFile();
        Assert.Equal(10, ProfileFile.Read(world.SavePath).Points);
        // With save.dat moved aside there was nothing to rotate, so the damaged bytes could not
        // displace the good backup.
        Assert.Equal(10, ProfileFile.Read(world.SavePath + ".bak").Points);
    }

    [Theory]
    [InlineData("empty file")]
    [InlineData("not a profile")]
    [InlineData("another root class")]
    public void With_no_readable_file_or_backup_a_new_profile_starts_and_nothing_is_deleted(string kind)
    {
        byte[] bytes = kind switch
        {
            "empty file" => [],
            "not a profile" => "hello, this is not a profile"u8.ToArray(),
            _ => ProfileWriter.ToBytes(new PlayerData()).Select(b => b).ToArray(),
        };
        if (kind == "another root class")
        {
            // Changing the last letter gives PlayerDatX. The length is unchanged, so the bytes
            // around the name still line up and only the root class name is wrong.
            int at = bytes.AsSpan().IndexOf("PlayerData"u8);
            bytes[at + 9] = (byte)'X';
        }
        File.WriteAllBytes(world.SavePath, bytes);
        // The backup has to be unreadable as well, or the load would recover from it instead of
        // starting a new profile.
        File.WriteAllBytes(world.SavePath + ".bak", [1, 2, 3]);
        world.AddCatalogue();
        var save = world.AddSaveSystem();

        save.LoadFile();

        Assert.NotNull(save.Data);
        Assert.Equal(0, save.Data.Points);
        Assert.Equal(world.Now, save.Data.LastDate);
        // Both rejected files must still exist under new names, so a player's data can be examined
        // later.
        Assert.Single(Directory.GetFiles(world.Dir, "save.dat.corrupt-*"));
        Assert.Single(Directory.GetFiles(world.Dir, "save.dat.bak.corrupt-*"));
        Assert.Contains(world.Lines, l => l.StartsWith("No readable save file or backup"));
    }

    [Fact]
    public void An_older_file_without_inventory_loads_with_an_empty_inventory()
    {
        var bytes = ProfileWriter.ToBytes(new PlayerData { Points = 3 });
        // The first match is the member name, because the class is called InventorySaveData.
        // Replacing one letter keeps the name's length and leaves the rest of the file readable.
        int at = bytes.AsSpan().IndexOf("InventoryData"u8);
        bytes[at + 12] = (byte)'X';     // the member becomes one this build does not know
        File.WriteAllBytes(world.SavePath, bytes);
        world.AddCatalogue();
        var save = world.AddSaveSystem();

        save.LoadFile();

        Assert.Equal(3, save.Data.Points);
        Assert.NotNull(save.Data.InventoryData);
        // An inventory object is supplied but its lists stay null, so GetEquipmentStatistics has
        // to accept null and return zeros.
        Assert.Null(save.Data.InventoryData.ItemsData);
        Assert.Null(save.Data.InventoryData.EquipedItemsData);
        var stats = save.Data.InventoryData.GetEquipmentStatistics();
        Assert.Equal((0, 0f, 0f, 0, 0f), (stats.BonusDamage, stats.AttackSpeed, stats.ReloadSpeed, stats.BonusHealth, stats.BonusMovementSpeed));
    }

    [Fact]
    public void A_save_that_cannot_replace_the_file_reaches_the_caller_and_leaves_no_temporary_file()
    {
        var save = world.StartedSaveSystem();
        // Start-up has already written save.dat, and a folder cannot be created while a file has
        // that name.
        File.Delete(world.SavePath);
        Directory.CreateDirectory(world.SavePath);  // a folder where the file should be
        // ThrowsAny also accepts types derived from IOException, whereas Throws would demand
        // exactly that type.
        Assert.ThrowsAny<IOException>(save.SaveFile);
        Assert.True(Directory.Exists(world.SavePath));
        Assert.False(File.Exists(world.SavePath + ".tmp"));
    }

    [Fact]
    public void Nothing_is_written_before_a_profile_was_loaded()
    {
        // No LoadFile and no start-up, so the system holds no profile. Writing at quit would put
        // an empty record where a real one may be.
        var save = world.AddSaveSystem();
        Engine.ApplicationQuit();
        Assert.False(File.Exists(world.SavePath));
        Assert.Contains("No profile loaded; nothing saved.", world.Lines);
    }

    [Fact]
    public void Only_the_first_save_system_registers_and_both_survive_a_scene_load()
    {
        SceneManager.Register("ProfileTestEmpty", _ => { });
        var first = world.AddSaveSystem();
        var second = world.AddSaveSystem("Second");
        Assert.Same(first, SaveSystem.Instance);
        Assert.Equal(first.path, second.path);

        // The duplicate goes away when a frame is processed, not as soon as it is added. Other
        // tests use that gap to run a second system's start-up.
        Engine.StepFrames(1);
        Assert.True(second.gameObject.IsDestroyed);

        SceneManager.LoadSceneImmediate("ProfileTestEmpty");
        Assert.False(first.gameObject.IsDestroyed);
        Assert.Same(first, SaveSystem.Instance);
    }

    /// <summary>
    /// Frames advance 0.1 s each. 179.5 s is 1795 frames with no save, and one more second passes
    /// 180 for the first. The 400 s at time scale 0 add nothing, and 180 s more reach 360.5 s of
    /// game time for the second. The half second of slack absorbs rounding in the summed frame
    /// times.
    /// </summary>
    [Fact]
    public void Autosave_runs_every_180_seconds_of_game_time_and_stands_still_when_time_does()
    {
        var save = world.StartedSaveSystem();
        // Without this frame the timer would not yet be running when the first interval is
        // measured.
        Engine.StepFrames(1);                       // the first frame starts the timer
        world.Lines.Clear();

        Step(179.5f);
        Assert.Equal(0, world.Count("Saved data to file!"));
        Step(1f);
        Assert.Equal(1, world.Count("Saved data to file!"));
        Time.timeScale = 0f;
        Step(400f);
        Assert.Equal(1, world.Count("Saved data to file!"));
        Time.timeScale = 1f;
        Step(180f);
        Assert.Equal(2, world.Count("Saved data to file!"));
        Assert.Same(save, SaveSystem.Instance);

        static void Step(float seconds) => Engine.StepFrames((int)MathF.Round(seconds * 10), 0.1f);
    }

    [Fact]
    public void Pause_saves_once_initialised_and_quit_always_saves()
    {
        world.AddCatalogue();
        var save = world.AddSaveSystem();
        // LoadFile alone supplies a profile but leaves initalized false, so the pause below writes
        // nothing while quitting already does.
        save.LoadFile();
        Engine.StepFrames(1);

        Engine.ApplicationPause(true);
        Assert.Equal(0, world.Count("Saved data to file!"));
        Engine.ApplicationQuit();
        Assert.Equal(1, world.Count("Saved data to file!"));

        save.initalized = true;
        Engine.ApplicationPause(true);
        // Resuming saves as well as pausing, which takes the count from 1 to 3.
        Engine.ApplicationPause(false);
        Assert.Equal(3, world.Count("Saved data to file!"));
    }

    [Fact]
    public void A_later_menu_start_reads_the_file_into_its_own_record_and_leaves_the_live_profile()
    {
        var live = world.StartedSaveSystem(points: 50);
        live.SaveFile();
        // The file now says 50 and memory says 80. If the second system loaded into the live
        // record, the unsaved 30 points would be lost.
        live.Data.Points = 80;                      // results added in memory, not yet saved
        Engine.StepFrames(1);

        var later = world.AddSaveSystem("Menu again");
        later.RunStartupSequence();

        Assert.Same(live, SaveSystem.Instance);
        Assert.Equal(80, live.Data.Points);
        Assert.Equal(50, later.Data.Points);
        Engine.StepFrames(1);
        Assert.True(later.gameObject.IsDestroyed);
        // The live system has the last word: its 80 replaces whatever the short-lived one left on
        // disk.
        live.SaveFile();
        Assert.Equal(80, ProfileFile.Read(world.SavePath).Points);
    }

    /// <summary>
    /// In the test catalogue an upgrade is worth its own number, so the expected amounts are enum
    /// numbers: Walls1 gives 5 dirt, while Walls2 and Walls3 share the sand type and give 6 + 7 =
    /// 13.
    /// </summary>
    [Fact]
    public void Starting_inventory_sums_cash_and_groups_walls_and_towers_by_type()
    {
        var save = world.StartedSaveSystem(0,
            UpgradeType.BonusCash1, UpgradeType.Walls1, UpgradeType.Walls2, UpgradeType.Walls3,
            UpgradeType.BonusCash2, UpgradeType.Towers1, UpgradeType.Towers2, UpgradeType.BonusHealth1);

        // The helper adds the upgrades after start-up has run, so the starting items must be
        // computed again before they are read.
        save.InitalizeUpgrades();

        var items = save.StartingItems;
        Assert.Equal(1 + 2, items.Cash);
        Assert.True(items.IsWallUnlocked(WallType.Dirt, out int dirt));
        Assert.Equal(5, dirt);
        Assert.True(items.IsWallUnlocked(WallType.Sand, out int sand));
        Assert.Equal(6 + 7, sand);
        Assert.Equal(2, items.startingWalls.Count);
        Assert.True(items.IsTowerUnlocked(TowerType.Pistol, out int pistols));
        Assert.Equal(14, pistols);
        Assert.True(items.IsTowerUnlocked(TowerType.Rifle, out _));
        Assert.False(items.IsTowerUnlocked(TowerType.Minigun, out int none));
        Assert.Equal(0, none);

        var before = save.StartingItems;
        save.InitalizeUpgrades();
        Assert.NotSame(before, save.StartingItems);  // rebuilt, never edited in place
        // Still 3 and not 6: a repeated call does not add to the earlier totals.
        Assert.Equal(3, save.StartingItems.Cash);
    }

    [Fact]
    public void Static_queries_read_the_live_profile()
    {
        var save = world.StartedSaveSystem(0, UpgradeType.Walls1, UpgradeType.StrongerWalls1);
        Assert.True(SaveSystem.IsUpgradeUnlocked(UpgradeType.StrongerWalls1));
        Assert.False(SaveSystem.IsUpgradeUnlocked(UpgradeType.StrongerWalls2));
        // The query returns the profile's own list and not a copy, so a caller that edits it edits
        // the profile.
        Assert.Same(save.Data.Upgrades.unlockedUpgrades, SaveSystem.GetUnlockedUpgrades());
        Assert.Equal(12, SaveSystem.GetUpgradeValue(UpgradeType.StrongerWalls1));

        // The key stays in the map with a null value, and GetUpgradeValue must then throw rather
        // than return a made-up number.
        save.Data.Upgrades.upgradesData![UpgradeType.StrongerWalls2] = null;  // a catalogue without the record
        Assert.Throws<InvalidOperationException>(() => SaveSystem.GetUpgradeValue(UpgradeType.StrongerWalls2));
    }

    /// <summary>
    /// Passes bytes on until the next write would take the total above failAfter, then writes only
    /// the part that fits and throws, as a full disk would. With a limit of 40 and 36 bytes
    /// written, an 8 byte write delivers 4 and fails; one that ends exactly on 40 succeeds. The
    /// other write overloads go through the span version, so there is a single count.
    /// </summary>
    sealed class FailingStream(Stream inner, int failAfter) : Stream
    {
        int written;
        public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));
        public override void Write(ReadOnlySpan<byte> buffer)
        {
            if (written + buffer.Length > failAfter)
            {
                inner.Write(buffer[..Math.Max(0, failAfter - written)]);
                throw new IOException("disk full (injected)");
            }
            written += buffer.Length;
            inner.Write(buffer);
        }
        public override void WriteByte(byte value) => Write([value]);
        public override void Flush() => inner.Flush();
        public override bool CanRead => false;
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => written; set => throw new NotSupportedException(); }
        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
    }
}

public class MenuProfileTests : IDisposable
{
    readonly ProfileWorld world = new();

    public void Dispose() => world.Dispose();

    // What `--headless --frames 120 --data-dir D` does: the menu scene, 120 frames, then quit.
    void Run(Action? during = null)
    {
        // Clears the previous run's objects and static state, so scenes are registered again
        // afterwards. The folder and the clock belong to the world and carry over, which is what
        // lets a second run find the first one's file.
        Engine.Reset();
        GameScenes.RegisterAll();
        SceneManager.LoadSceneImmediate(GameScenes.MainMenu);
        Engine.StepFrames(60);
        // Called halfway, when the menu has started up, so changes made here can still be stored
        // by the quit.
        during?.Invoke();
        Engine.StepFrames(60);
        Engine.ApplicationQuit();
    }

    [Fact]
    public void The_menu_scene_keeps_a_real_profile_that_carries_over_between_runs()
    {
        Run(() =>
        {
            var live = SaveSystem.Instance!;
            Assert.True(live.initalized);
            live.Data.Points = 42;
            live.Data.Upgrades.unlockedUpgrades.Add(PlayerUpgrades.UpgradeType.BonusCash1);
        });
        var stored = ProfileFile.Read(world.SavePath);
        Assert.Equal(42, stored.Points);
        Assert.Contains("File not found!", world.Lines);

        world.Lines.Clear();
        // Moving to the next day is what makes the second start owe a daily reward.
        world.Now = world.Now.AddDays(1);
        Run();
        var again = SaveSystem.Instance!;
        Assert.Contains("Loaded data from save file!", world.Lines);
        Assert.True(MenuManager.Instance!._dailyRewardWindow.activeSelf); // the menu offers the daily reward
        Assert.Equal(42, again.Data.Points);
        // Comes from the BonusCash1 stored by the first run. The small test catalogue is not added
        // here, so only the sign is checked and not an amount.
        Assert.True(again.StartingItems.Cash > 0);
        Assert.Equal(world.Now, ProfileFile.Read(world.SavePath).LastDate);
    }
}
