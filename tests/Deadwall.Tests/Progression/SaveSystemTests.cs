/*
 * Pins down how SaveSystem loads, saves, recovers and dates a profile, from single calls up to a
 * whole session on a disk that refuses writes. ProfileWorld gives each test its own folder, clock
 * and captured log, and its Dispose puts the static state back. Tests drive SaveSystem or the menu
 * scene, then read the files with ProfileFile to see what really reached the disk. A save goes
 * through save.dat.tmp and leaves the former save.dat as save.dat.bak, so many checks look at all
 * three names. Failures are injected by wrapping the write stream or by putting a folder where a
 * file belongs.
 */
using Deadwall.Platform;
using UpgradeType = Deadwall.PlayerUpgrades.UpgradeType;

namespace Deadwall.Tests.Progression;

public class SaveSystemTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test and each theory row, so no folder or
    /// clock is shared between them.
    /// </summary>
    readonly ProfileWorld world = new();

    public void Dispose() => world.Dispose();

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
        // The start-up saves once after loading and once after the daily check, hence two.
        Assert.Equal(2, world.Count("Saved data to file!"));
        // A new profile is dated with the current time, so the daily check compares a day with
        // itself and finds nothing to offer.
        Assert.Equal(0, offers);
        Assert.True(save.initalized);
        Assert.Same(save, SaveSystem.Instance);
        Assert.Equal(world.SavePath, Path.GetFullPath(save.path));
        var stored = ProfileFile.Read(save.path);
        Assert.Equal(world.Now, stored.LastDate);
        // Checked on its own because DateTime equality compares the ticks and ignores the Kind.
        Assert.Equal(DateTimeKind.Local, stored.LastDate.Kind);
        Assert.Equal(0, save.StartingItems.Cash);
    }

    /// <summary>
    /// Columns are the stored date, the current date and whether a reward is due. It is due when
    /// the year, the month or the day of the month is greater than the stored one, each compared
    /// alone. From 20 March back to 25 February, 25 &gt; 20 is enough; back to 10 February, no
    /// field is greater.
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
        // The first start-up finds no file and creates a profile dated last. It offers nothing
        // itself, so the counter below needs no reset.
        world.Now = last;
        world.AddSaveSystem().RunStartupSequence();
        Engine.StepFrames(1);

        world.Now = now;
        var save = world.AddSaveSystem("Next menu");
        save.RunStartupSequence();

        Assert.Equal(offered ? 1 : 0, offers);
        // The date moves to now whether or not a reward was offered, even when the clock has gone
        // backwards.
        Assert.Equal(now, ProfileFile.Read(world.SavePath).LastDate);
    }

    [Fact]
    public void A_save_replaces_the_file_atomically_and_keeps_the_previous_as_backup()
    {
        // The 5 points are set in memory after the start-up's own saves, so they reach the disk
        // with the next call.
        var save = world.StartedSaveSystem(points: 5);
        save.SaveFile();
        save.Data.Points = 6;
        save.SaveFile();

        Assert.Equal(6, ProfileFile.Read(world.SavePath).Points);
        // The second save turns the file holding 5 into the backup before 6 takes its place.
        Assert.Equal(5, ProfileFile.Read(world.SavePath + ".bak").Points);
        Assert.False(File.Exists(world.SavePath + ".tmp"));
    }

    /// <summary>
    /// The number is how many bytes the disk accepts: none at all, or a part of the file before the
    /// write breaks off.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(40)]
    [InlineData(300)]
    public void A_disk_full_mid_write_keeps_the_old_file_and_the_profile_and_the_next_save_retries(int failAfter)
    {
        var save = world.StartedSaveSystem(points: 77);
        save.SaveFile();
        var before = File.ReadAllBytes(world.SavePath);
        // The backup exists by now: the start-up saved twice and the line above saved again.
        var backup = File.ReadAllBytes(world.SavePath + ".bak");

        save.Data.Points = 1;
        // Fifty items make the file longer than 300 bytes, so the largest limit is also hit before
        // the write is complete.
        save.Data.InventoryData.ItemsData = Enumerable.Range(0, 50).Select(i => new ItemSaveData(i, i)).ToList();
        ProfileFile.WriteStreamWrapper = s => new FailingStream(s, failAfter);
        // Saves counts completed saves, so it must stand still over the failed one.
        int saves = SaveSystem.Saves;
        save.SaveFile();                                   // reports, never throws

        Assert.True(save.SaveFailing);
        Assert.Equal(saves, SaveSystem.Saves);
        Assert.Contains(world.SavePath, save.LastSaveError);
        // The wording comes from the save code: the injected exception carries a different text.
        Assert.EndsWith(": the disk is full.", save.LastSaveError);
        Assert.Equal((SaveNotice.Kind.Problem, "Progress could not be saved"), (SaveNotice.Current!.Value.kind, SaveNotice.Current.Value.title));
        Assert.Contains(world.Lines, l => l.StartsWith("Progress could not be saved. Could not save to " + world.SavePath));
        Assert.Equal(before, File.ReadAllBytes(world.SavePath));
        // The backup must be intact too. Replacing it before the new file was complete would spend
        // the older good copy on a save that failed.
        Assert.Equal(backup, File.ReadAllBytes(world.SavePath + ".bak"));
        Assert.False(File.Exists(world.SavePath + ".tmp"));
        Assert.Equal(1, save.Data.Points);                 // the profile in memory is untouched
        Assert.Equal(77, ProfileFile.Read(world.SavePath).Points);

        ProfileFile.WriteStreamWrapper = null;             // the disk has room again
        save.SaveFile();
        Assert.False(save.SaveFailing);
        Assert.Null(save.LastSaveError);
        // Success turns the notice into a Resolved one instead of removing it, so the player can
        // learn that saving works again.
        Assert.Equal(SaveNotice.Kind.Resolved, SaveNotice.Current!.Value.kind);
        Assert.Equal(1, ProfileFile.Read(world.SavePath).Points);
    }

    [Fact]
    public void A_malformed_file_is_kept_aside_and_the_backup_is_loaded()
    {
        // After the two saves save.dat holds 20 and the backup 10, so the number loaded later
        // tells which file it came from.
        var save = world.StartedSaveSystem(points: 10);
        save.SaveFile();                 // the backup will hold 10
        save.Data.Points = 20;
        save.SaveFile();
        byte[] garbage = [0, 1, 0, 0, 0, 0xFF, 0xFF, 0xFF, 0xFF, 1, 0, 0, 0, 0, 0, 0, 0, 0x42];
        File.WriteAllBytes(world.SavePath, garbage);

        // Called on a save system that still holds 20 in memory: loading replaces the live profile
        // with what the disk gives.
        save.LoadFile();

        Assert.Equal(10, save.Data.Points);
        var kept = Directory.GetFiles(world.Dir, "save.dat.corrupt-*");
        // The damaged file is kept byte for byte under a new name, and there is exactly one such
        // copy.
        Assert.Equal(garbage, File.ReadAllBytes(Assert.Single(kept)));
        Assert.Contains("Loaded data from backup file!", world.Lines);
        Assert.Contains(world.Lines, l => l.StartsWith("save.dat was damaged"));
        // The recovered profile is on disk at once, before anything else can happen.
        Assert.Equal(10, ProfileFile.Read(world.SavePath).Points);
        // Writing the recovered profile must not push the damaged file into the backup's place,
        // which would destroy the one good source.
        Assert.Equal(10, ProfileFile.Read(world.SavePath + ".bak").Points);
        var notice = SaveNotice.Current!.Value;
        Assert.Equal("Your profile was restored from the backup", notice.title);
        Assert.Contains(Path.GetFileName(kept[0]), notice.detail);
        Assert.Contains(world.Dir, notice.detail);
    }

    [Fact]
    public void A_missing_save_file_loads_the_backup_and_no_later_save_overwrites_it_with_a_new_profile()
    {
        var stored = new PlayerData { Points = 321, KilledZombies = 40 };
        ProfileFile.Write(world.SavePath, stored);
        // A move, not a copy, so save.dat itself is gone when the load starts.
        File.Move(world.SavePath, world.SavePath + ".bak");   // only the backup is left
        world.AddCatalogue();

        var save = world.AddSaveSystem();
        save.RunStartupSequence();                             // load, save, daily check and save
        // This is the third save. Since each one turns the former file into the backup, a blank
        // profile started by mistake would have replaced 321 in both files by now.
        save.SaveFile();

        Assert.Equal(321, save.Data.Points);
        Assert.Contains("Loaded data from backup file!", world.Lines);
        // That line belongs to the start of a new profile; with a backup present, the missing file
        // must not be taken for a first run.
        Assert.DoesNotContain("File not found!", world.Lines);
        Assert.Equal(321, ProfileFile.Read(world.SavePath).Points);
        Assert.Equal(321, ProfileFile.Read(world.SavePath + ".bak").Points);
        Assert.Contains("save.dat was missing", SaveNotice.Current!.Value.detail);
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
            // Replaces the last letter of the class name, giving PlayerDatX. The name keeps its
            // length, so the rest of the file stays well formed and the refusal rests on the name
            // alone.
            int at = bytes.AsSpan().IndexOf("PlayerData"u8);
            bytes[at + 9] = (byte)'X';
        }
        File.WriteAllBytes(world.SavePath, bytes);
        // The backup is unreadable as well, which leaves a new profile as the last resort.
        File.WriteAllBytes(world.SavePath + ".bak", [1, 2, 3]);
        world.AddCatalogue();
        var save = world.AddSaveSystem();

        save.LoadFile();

        Assert.NotNull(save.Data);
        Assert.Equal(0, save.Data.Points);
        Assert.Equal(world.Now, save.Data.LastDate);
        // Both unreadable files are set aside under their own names, so neither is lost when the
        // new profile is saved.
        Assert.Single(Directory.GetFiles(world.Dir, "save.dat.corrupt-*"));
        Assert.Single(Directory.GetFiles(world.Dir, "save.dat.bak.corrupt-*"));
        Assert.Contains(world.Lines, l => l.StartsWith("No readable save file or backup"));
        Assert.Equal("A new profile was started", SaveNotice.Current!.Value.title);
        Assert.Contains("save.dat.bak.corrupt-", SaveNotice.Current.Value.detail);
    }

    [Fact]
    public void An_older_file_without_inventory_loads_with_an_empty_inventory()
    {
        var bytes = ProfileWriter.ToBytes(new PlayerData { Points = 3 });
        // The first match is the member's name in the file; offset 12 is its last letter. Changing
        // that letter keeps the length prefix true, so the reader meets an unknown member and no
        // InventoryData.
        int at = bytes.AsSpan().IndexOf("InventoryData"u8);
        bytes[at + 12] = (byte)'X';     // the member becomes one this build does not know
        File.WriteAllBytes(world.SavePath, bytes);
        world.AddCatalogue();
        var save = world.AddSaveSystem();

        save.LoadFile();

        Assert.Equal(3, save.Data.Points);
        // The inventory object is created, but its two lists remain null. Code that reads them has
        // to allow for that, as the statistics below do by returning zeros.
        Assert.NotNull(save.Data.InventoryData);
        Assert.Null(save.Data.InventoryData.ItemsData);
        Assert.Null(save.Data.InventoryData.EquipedItemsData);
        var stats = save.Data.InventoryData.GetEquipmentStatistics();
        Assert.Equal((0, 0f, 0f, 0, 0f), (stats.BonusDamage, stats.AttackSpeed, stats.ReloadSpeed, stats.BonusHealth, stats.BonusMovementSpeed));
    }

    /// <summary>
    /// Each row blocks one of the three names a save touches, together with the text that must
    /// reach the player.
    /// </summary>
    [Theory]
    [InlineData("save.dat", "save.dat is a folder, not a file")]
    [InlineData("save.dat.tmp", "save.dat.tmp is a folder, not a file")]
    [InlineData("save.dat.bak", "save.dat.bak is a folder, not a file")]
    public void A_folder_in_the_way_fails_the_save_with_its_name_and_changes_nothing(string blocked, string reason)
    {
        var save = world.StartedSaveSystem(points: 5);
        // A snapshot of the names and contents after the start-up, when save.dat and its backup
        // both exist.
        var before = Directory.GetFiles(world.Dir).ToDictionary(f => f, File.ReadAllBytes);
        string folder = Path.Combine(world.Dir, blocked);
        // A folder cannot take the name of an existing file, so that file goes first and leaves
        // the snapshot too.
        if (File.Exists(folder)) { before.Remove(folder); File.Delete(folder); }
        Directory.CreateDirectory(folder);
        save.Data.Points = 6;

        save.SaveFile();

        Assert.True(save.SaveFailing);
        Assert.Contains(reason, save.LastSaveError);
        Assert.Contains(reason, SaveNotice.Current!.Value.detail);
        Assert.True(Directory.Exists(folder));
        // GetFiles lists files and not folders, so this shows that no file was added or removed, a
        // leftover temporary one included.
        Assert.Equal(before.Keys.Order(), Directory.GetFiles(world.Dir).Order());
        foreach (var (file, bytes) in before) Assert.Equal(bytes, File.ReadAllBytes(file));
    }

    [Fact]
    public void Nothing_is_written_before_a_profile_was_loaded()
    {
        // Neither LoadFile nor the start-up has run, so there is no profile. The save on quitting
        // must then leave the disk alone, or it could replace a real file with an empty profile.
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
        // The surplus system still gets its path, so it is usable in the frame before it goes
        // away.
        Assert.Equal(first.path, second.path);

        // Removal takes effect when a frame is stepped; until then both objects exist side by
        // side.
        Engine.StepFrames(1);
        Assert.True(second.gameObject.IsDestroyed);

        // Loading another scene clears the objects of the old one, but the registered system and
        // its profile have to outlive that.
        SceneManager.LoadSceneImmediate("ProfileTestEmpty");
        Assert.False(first.gameObject.IsDestroyed);
        Assert.Same(first, SaveSystem.Instance);
    }

    [Fact]
    public void Autosave_runs_every_180_seconds_of_game_time_and_stands_still_when_time_does()
    {
        var save = world.StartedSaveSystem();
        Engine.StepFrames(1);                       // the first frame starts the timer
        // Drops the log lines of the start-up's own saves, so the counts below cover the autosave
        // alone.
        world.Lines.Clear();

        // 179.5 seconds is just short of the interval; the further second brings the total to
        // 180.5 and across it.
        Step(179.5f);
        Assert.Equal(0, world.Count("Saved data to file!"));
        Step(1f);
        Assert.Equal(1, world.Count("Saved data to file!"));
        Time.timeScale = 0f;
        // 400 seconds of frames at time scale 0 add no game time, though they are more than two
        // intervals long.
        Step(400f);
        Assert.Equal(1, world.Count("Saved data to file!"));
        Time.timeScale = 1f;
        // Game time goes from 180.5 to 360.5, just past the second multiple of 180.
        Step(180f);
        Assert.Equal(2, world.Count("Saved data to file!"));
        Assert.Same(save, SaveSystem.Instance);

        // Frames of 0.1 seconds, so 179.5 becomes 1795 steps. Rounding keeps a float product
        // slightly below the whole number from losing a frame.
        static void Step(float seconds) => Engine.StepFrames((int)MathF.Round(seconds * 10), 0.1f);
    }

    [Fact]
    public void Pause_saves_once_initialised_and_quit_always_saves()
    {
        world.AddCatalogue();
        var save = world.AddSaveSystem();
        // Loading alone leaves initalized false: the start-up sets it, and it is not run here.
        save.LoadFile();
        Engine.StepFrames(1);

        Engine.ApplicationPause(true);
        Assert.Equal(0, world.Count("Saved data to file!"));
        // Quitting saves even without that flag, since a loaded profile is all it needs.
        Engine.ApplicationQuit();
        Assert.Equal(1, world.Count("Saved data to file!"));

        save.initalized = true;
        Engine.ApplicationPause(true);
        Engine.ApplicationPause(false);
        // One save from the quit, one from the pause and one from the return: both directions of
        // the pause event save.
        Assert.Equal(3, world.Count("Saved data to file!"));
    }

    [Fact]
    public void A_later_menu_start_saves_the_live_profile_and_never_the_older_file()
    {
        var live = world.StartedSaveSystem(points: 50);
        live.SaveFile();
        // Memory now holds 80 and the file 50. A start-up that loaded the file again would lose 30
        // points.
        live.Data.Points = 80;                      // results added in memory, not yet saved
        Engine.StepFrames(1);

        var later = world.AddSaveSystem("Menu again");
        // The later system is not the registered one, yet its start-up must work on the live
        // profile: it saves that one and skips the load.
        later.RunStartupSequence();

        Assert.Same(live, SaveSystem.Instance);
        Assert.True(later.initalized);
        Assert.Equal(80, live.Data.Points);
        Assert.Equal(80, ProfileFile.Read(world.SavePath).Points);
        // The surplus system has done its part in the start-up and is removed with the next frame.
        Engine.StepFrames(1);
        Assert.True(later.gameObject.IsDestroyed);
    }

    [Fact]
    public void A_session_past_midnight_is_offered_the_daily_reward_once()
    {
        int offers = 0;
        SaveSystem.OnDailyRewardOffered = () => offers++;
        world.AddCatalogue();
        world.Now = D(2024, 3, 20, 23);
        world.AddSaveSystem().RunStartupSequence();           // the run starts before midnight
        // The visits fall at 23:40, 00:10, 00:50 and 09:00. Midnight lies between the first two,
        // so the second alone sees a new day.
        var visits = new[] { D(2024, 3, 20, 23).AddMinutes(40), D(2024, 3, 21, 0).AddMinutes(10), D(2024, 3, 21, 0).AddMinutes(50), D(2024, 3, 21, 9) };
        var offeredAt = new List<DateTime>();
        foreach (var at in visits)
        {
            // Lets the surplus save system of the previous visit be removed before the next one is
            // added.
            Engine.StepFrames(1);
            world.Now = at;
            int before = offers;
            world.AddSaveSystem("Menu at " + at).RunStartupSequence();
            if (offers > before) offeredAt.Add(at);
        }
        Assert.Equal(new[] { visits[1] }, offeredAt);
        // The stored date follows the last visit, although that one brought no reward.
        Assert.Equal(visits[^1], ProfileFile.Read(world.SavePath).LastDate);
    }

    [Fact]
    public void Starting_inventory_sums_cash_and_groups_walls_and_towers_by_type()
    {
        // In this catalogue an upgrade is worth its own number. Cash, wall and tower upgrades are
        // deliberately mixed, with one that gives no starting item, so the grouping cannot lean on
        // their order.
        var save = world.StartedSaveSystem(0,
            UpgradeType.BonusCash1, UpgradeType.Walls1, UpgradeType.Walls2, UpgradeType.Walls3,
            UpgradeType.BonusCash2, UpgradeType.Towers1, UpgradeType.Towers2, UpgradeType.BonusHealth1);

        save.InitalizeUpgrades();

        var items = save.StartingItems;
        Assert.Equal(1 + 2, items.Cash);
        Assert.True(items.IsWallUnlocked(WallType.Dirt, out int dirt));
        Assert.Equal(5, dirt);
        Assert.True(items.IsWallUnlocked(WallType.Sand, out int sand));
        Assert.Equal(6 + 7, sand);
        // Three wall upgrades make two entries, because the two for sand are summed into one.
        Assert.Equal(2, items.startingWalls.Count);
        Assert.True(items.IsTowerUnlocked(TowerType.Pistol, out int pistols));
        Assert.Equal(14, pistols);
        Assert.True(items.IsTowerUnlocked(TowerType.Rifle, out _));
        // For a type that is not unlocked the out value is 0, so a caller that ignores the result
        // still gets no towers.
        Assert.False(items.IsTowerUnlocked(TowerType.Minigun, out int none));
        Assert.Equal(0, none);

        var before = save.StartingItems;
        save.InitalizeUpgrades();
        Assert.NotSame(before, save.StartingItems);  // rebuilt, never edited in place
        // Still 3 and not 6: running it again starts from nothing instead of adding to the earlier
        // sum.
        Assert.Equal(3, save.StartingItems.Cash);
    }

    [Fact]
    public void Static_queries_read_the_live_profile()
    {
        var save = world.StartedSaveSystem(0, UpgradeType.Walls1, UpgradeType.StrongerWalls1);
        Assert.True(SaveSystem.IsUpgradeUnlocked(UpgradeType.StrongerWalls1));
        Assert.False(SaveSystem.IsUpgradeUnlocked(UpgradeType.StrongerWalls2));
        // The same list object, not a copy: a change made through either side is seen by the
        // other.
        Assert.Same(save.Data.Upgrades.unlockedUpgrades, SaveSystem.GetUnlockedUpgrades());
        Assert.Equal(12, SaveSystem.GetUpgradeValue(UpgradeType.StrongerWalls1));

        // The key stays in the dictionary with a null record, which must end in a clear exception
        // and not in a value of 0.
        save.Data.Upgrades.upgradesData![UpgradeType.StrongerWalls2] = null;  // a catalogue without the record
        Assert.Throws<InvalidOperationException>(() => SaveSystem.GetUpgradeValue(UpgradeType.StrongerWalls2));
    }

    /// <summary>
    /// A disk that fills up after failAfter bytes. The part of a write that still fits goes to the
    /// inner stream before the exception, so a truncated temporary file really exists. With a limit
    /// of 40 and 32 bytes written, a write of 16 passes 8 and throws. The inner stream is not
    /// closed here and remains its opener's to close.
    /// </summary>
    sealed class FailingStream(Stream inner, int failAfter) : Stream
    {
        int written;
        /// <summary>
        /// The array and single-byte overloads lead to the span version, so the limit is counted in
        /// one place.
        /// </summary>
        public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));
        public override void Write(ReadOnlySpan<byte> buffer)
        {
            // A write that ends exactly at the limit still succeeds; the next byte fails.
            if (written + buffer.Length > failAfter)
            {
                inner.Write(buffer[..Math.Max(0, failAfter - written)]);
                throw new IOException("No space left on device (injected)", 28);
            }
            written += buffer.Length;
            inner.Write(buffer);
        }
        public override void WriteByte(byte value) => Write([value]);
        public override void Flush() => inner.Flush();
        public override bool CanRead => false;
        /// <summary>
        /// The stream goes forwards only: code that seeks or asks for the length while saving gets
        /// a NotSupportedException.
        /// </summary>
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
        // Stands in for a restart of the process: the live objects go, while the data folder and
        // the world's clock remain. The scenes must be registered again afterwards.
        Engine.Reset();
        GameScenes.RegisterAll();
        SceneManager.LoadSceneImmediate(GameScenes.MainMenu);
        Engine.StepFrames(60);
        // Halfway through the frames, when the menu has started and its save system holds a loaded
        // profile.
        during?.Invoke();
        Engine.StepFrames(60);
        // This save carries the changes made by during to the disk.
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
        // The second run happens a day later, so the date stored by the first one makes a reward
        // due.
        world.Now = world.Now.AddDays(1);
        Run();
        var again = SaveSystem.Instance!;
        Assert.Contains("Loaded data from save file!", world.Lines);
        Assert.True(MenuManager.Instance!._dailyRewardWindow.activeSelf); // the menu offers the daily reward
        // Still 42 with the reward window open: the offer alone pays nothing.
        Assert.Equal(42, again.Data.Points);
        // The upgrade bought in the first run came back from the file and was turned into starting
        // cash. The amount is left open because this test sets up no catalogue of its own.
        Assert.True(again.StartingItems.Cash > 0);
        Assert.Equal(world.Now, ProfileFile.Read(world.SavePath).LastDate);
    }
}

/// <summary>A whole session, menu to level and back, on a disk that takes no save.</summary>
public class UnwritableDiskTests : IDisposable
{
    readonly ProfileWorld world = new();

    public void Dispose() => world.Dispose();

    [Theory]
    [InlineData("disk full")]
    [InlineData("unwritable folder")]   // the temporary file cannot be made
    public void The_game_plays_on_keeps_the_profile_in_memory_and_the_last_good_one_on_disk(string failure)
    {
        // Dated yesterday so that the menu offers the reward, which gives the session something to
        // gain while no save succeeds.
        ProfileFile.Write(world.SavePath, new PlayerData { Points = 40, KilledZombies = 3, LastDate = world.Now.AddDays(-1) });
        var good = File.ReadAllBytes(world.SavePath);
        // Either failure stops the save at its temporary file, before save.dat could be touched.
        if (failure == "disk full") ProfileFile.WriteStreamWrapper = s => new DiskFullStream(s);
        else Directory.CreateDirectory(world.SavePath + ProfileFile.TempSuffix);
        GameScenes.RegisterAll();

        SceneManager.LoadSceneImmediate(GameScenes.MainMenu);
        Engine.StepFrames(90);
        var menu = MenuManager.Instance!;
        var save = SaveSystem.Instance!;
        Assert.True(save.initalized);                         // the start-up ran to its end
        Assert.True(save.SaveFailing);
        Assert.Equal(SaveNotice.Kind.Problem, SaveNotice.Current!.Value.kind);
        Assert.True(menu._dailyRewardWindow.activeSelf);
        menu._dailyNormalButton.onClick.Invoke();
        menu.LoadLevel(GameScenes.Level01);
        // Stepped in frames, at 60 to the second, to give the change of scene time to finish.
        Engine.StepFrames(60 * 4);
        Assert.Equal(GameScenes.Level01, SceneManager.ActiveScene?.name);
        Engine.StepFrames(60 * 10);                           // the level plays: its upgrades and items come from the profile
        (InGameStatistics.KilledZombies, InGameStatistics.GemNumber) = (6, 2);
        GameManager.Instance!.LeaveLevelOnClick();
        Engine.StepFrames(60 * 3);
        Assert.Equal(GameScenes.MainMenu, SceneManager.ActiveScene?.name);
        Engine.StepFrames(30);

        // A failed save has to be reported through SaveFailing and the notice, not by an exception
        // thrown out of a frame.
        Assert.Equal(0, Engine.ExceptionCount);
        // The same save system spans menu, level and menu, so the unsaved gains were not replaced
        // by a load from the old file.
        Assert.Same(save, SaveSystem.Instance);
        // 3 stored kills and 6 from the level make 9.
        Assert.Equal(9, save.Data.KilledZombies);
        // At least 82: the 40 stored points, 40 or more from the reward, and 2 gems from the
        // level.
        Assert.True(save.Data.Points >= 40 + 40 + 2);          // the reward and the level's gems, in memory
        Assert.Equal(good, File.ReadAllBytes(world.SavePath));
        Assert.True(SaveSystem.Instance!.SaveFailing);

        // The disk recovers: the next save writes everything the session gained.
        ProfileFile.WriteStreamWrapper = null;
        // Removes the blocking folder where that case made one; the wrapper cleared above served
        // the other case.
        if (Directory.Exists(world.SavePath + ProfileFile.TempSuffix)) Directory.Delete(world.SavePath + ProfileFile.TempSuffix);
        Engine.ApplicationQuit();
        var stored = ProfileFile.Read(world.SavePath);
        Assert.Equal((9, save.Data.Points), (stored.KilledZombies, stored.Points));
    }

    /// <summary>
    /// Refuses from the first byte. WriteByte needs no override, because the base class sends it
    /// through the array version of Write.
    /// </summary>
    sealed class DiskFullStream(Stream inner) : Stream
    {
        public override void Write(byte[] buffer, int offset, int count) => throw new IOException("No space left on device (injected)", 28);
        public override void Write(ReadOnlySpan<byte> buffer) => throw new IOException("No space left on device (injected)", 28);
        public override void Flush() => inner.Flush();
        public override bool CanRead => false;
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => 0; set => throw new NotSupportedException(); }
        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
    }
}
