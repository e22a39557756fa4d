/*
 * Measures a stress run in stages: it waits until the crowd is full, lets it settle, then samples
 * frame time, allocations and crowd size. Begin empties the static lists and sets the target;
 * after that Tick has to run once a frame, because its thresholds are counted in its own calls.
 * Tick gets the crowd from Count at intervals, and Write later condenses the samples through Stats
 * into the report's "horde" block. Engine.Resetting empties the same state, so samples from one
 * run don't mix with the next.
 */
using System.Text.Json;
using Deadwall.Platform;

namespace Deadwall;

/// <summary>
/// The stress scene's measurements. Counts the zombies on the map itself (active copies of the
/// zombie pool, alive and inside the level's bounds), not the round director's bookkeeping, and
/// records the simulation's time per frame and per subsystem from the moment the crowd is full.
/// </summary>
public static class HordeCensus
{
    /// <summary>Frames between counts of the crowd.</summary>
    public const int CountEvery = 30;
    /// <summary>The crowd counts as full at this share of the zombies asked for.</summary>
    public const float FullShare = 0.95f;
    /// <summary>Frames left out after the crowd is first full: the last spawns settle.</summary>
    public const int SettleFrames = 120;

    static int requested;
    static int frame;
    /// <summary>
    /// The Tick frame at which the crowd was first seen full, -1 until then. It is set once per
    /// run, so sampling goes on even if the crowd thins out later.
    /// </summary>
    static int fullAt = -1;
    static ZombieController[] copies = Array.Empty<ZombieController>();
    static readonly List<int> counts = new(1024);
    /// <summary>
    /// Room for 65,536 samples up front, about 18 minutes at 60 frames a second, so that adding one
    /// doesn't regrow the list in the middle of a measurement.
    /// </summary>
    static readonly List<float> frameMs = new(1 << 16);
    static readonly List<float> allocated = new(1 << 16);
    static readonly List<float>[] sectionMs = MakeSectionLists();
    /// <summary>
    /// Clear leaves this alone: Write stays among the report's contributors, and a second Begin
    /// must not add it again.
    /// </summary>
    static bool registered;

    static List<float>[] MakeSectionLists()
    {
        // One list per section, indexed by the section's number; the loops below cast the same
        // index to FrameSection.
        var lists = new List<float>[FrameProfile.SectionCount];
        for (int i = 0; i < lists.Length; i++) lists[i] = new List<float>(1 << 16);
        return lists;
    }

    static HordeCensus() => Engine.Resetting += Clear;

    public static int Requested => requested;
    /// <summary>The last count of zombies on the map; -1 before the first.</summary>
    public static int LastCount { get; private set; } = -1;
    public static int SteadyFrames => frameMs.Count;

    static void Clear()
    {
        requested = 0;
        frame = 0;
        fullAt = -1;
        copies = Array.Empty<ZombieController>();
        counts.Clear();
        frameMs.Clear();
        allocated.Clear();
        foreach (var l in sectionMs) l.Clear();
        LastCount = -1;
    }

    public static void Begin(int zombies)
    {
        // Clear sets requested to 0, so it has to come before the assignment.
        Clear();
        requested = zombies;
        if (registered) return;
        registered = true;
        RunReport.Contributors.Add(Write);
    }

    /// <summary>Once a frame, from the stress scene: counts now and then, and records the frame before this one.</summary>
    public static void Tick()
    {
        frame++;
        // With fullAt at 150, frames up to 270 are left out: timing starts at frame 271, and the
        // first crowd count kept is the one at frame 300.
        if (fullAt >= 0 && frame > fullAt + SettleFrames)
        {
            double total = 0;
            for (int s = 0; s < FrameProfile.SectionCount; s++)
            {
                double ms = FrameProfile.LastFrameMs((FrameSection)s);
                sectionMs[s].Add((float)ms);
                total += ms;
            }
            // The frame's time is the sum of its sections, not a separate clock reading.
            frameMs.Add((float)total);
            allocated.Add(FrameProfile.LastFrameAllocatedBytes);
        }
        if (frame % CountEvery != 0) return;
        int alive = Count();
        LastCount = alive;
        // For 4,100 zombies the crowd is full from 3,895. As this is tested only on counting
        // frames, fullAt is a multiple of CountEvery.
        if (fullAt < 0 && alive >= FullShare * requested) fullAt = frame;
        if (fullAt >= 0 && frame > fullAt + SettleFrames) counts.Add(alive);
    }

    /// <summary>Zombies alive on the map: active pooled copies, not dead, inside the walkable grid.</summary>
    public static int Count()
    {
        // The copies are gathered once and kept until Clear. An empty result, as before the pool
        // is built, makes the next count search again.
        if (copies.Length == 0) copies = FindCopies();
        var grid = NavMesh.grid;
        int n = 0;
        for (int i = 0; i < copies.Length; i++)
        {
            var z = copies[i];
            if (z.IsDestroyed || !z.gameObject.activeInHierarchy) continue;
            // Without a grid there are no bounds to test, and every active copy counts.
            if (grid != null)
            {
                var (x, y) = grid.WorldToCell(z.transform.position);
                if (!grid.InBounds(x, y)) continue;
            }
            n++;
        }
        return n;
    }

    static ZombieController[] FindCopies()
    {
        var pooler = ObjectPooler.Instance;
        if (pooler == null || !pooler.IsBuilt) return Array.Empty<ZombieController>();
        var found = new List<ZombieController>();
        var holder = pooler.transform;
        for (int i = 0; i < holder.childCount; i++)
        {
            var ring = holder.GetChild(i);
            if (ring.gameObject.name != nameof(ObjectPooler.PoolType.Zombie)) continue;
            for (int k = 0; k < ring.childCount; k++)
                if (ring.GetChild(k).gameObject.GetComponent<ZombieController>() is { } z) found.Add(z);
        }
        return found.ToArray();
    }

    static void Write(Utf8JsonWriter w)
    {
        // Write outlives a reset, so a run that never called Begin arrives here with 0 and adds no
        // block.
        if (requested == 0) return;
        w.WriteStartObject("horde");
        w.WriteNumber("zombiesRequested", requested);
        w.WriteStartObject("zombiesAlive");
        // With no counts, min would stay at int.MaxValue and the mean would be 0 / 0, so only
        // "last" is written.
        if (counts.Count > 0)
        {
            int min = int.MaxValue, max = 0;
            long sum = 0;
            foreach (var c in counts) { min = Math.Min(min, c); max = Math.Max(max, c); sum += c; }
            w.WriteNumber("min", min);
            w.WriteNumber("mean", Math.Round(sum / (double)counts.Count, 1));
            w.WriteNumber("max", max);
        }
        w.WriteNumber("last", LastCount);
        w.WriteEndObject();
        w.WriteNumber("steadyFrames", frameMs.Count);
        var (mean, p50, p99, fmax) = Stats(frameMs);
        w.WriteStartObject("frameMs");
        w.WriteNumber("mean", Math.Round(mean, 4));
        w.WriteNumber("p50", Math.Round(p50, 4));
        w.WriteNumber("p99", Math.Round(p99, 4));
        w.WriteNumber("max", Math.Round(fmax, 4));
        w.WriteEndObject();
        var (amean, _, ap99, amax) = Stats(allocated);
        int allocating = 0;
        foreach (var a in allocated) if (a > 0) allocating++;
        w.WriteStartObject("allocatedBytesPerFrame");
        w.WriteNumber("mean", Math.Round(amean, 1));
        w.WriteNumber("p99", Math.Round(ap99, 1));
        w.WriteNumber("max", amax);
        w.WriteNumber("framesAllocating", allocating);
        w.WriteEndObject();
        w.WriteStartObject("subsystemMs");
        for (int s = 0; s < FrameProfile.SectionCount; s++)
        {
            var (m, _, q, _) = Stats(sectionMs[s]);
            w.WriteStartObject(FrameStats.SectionName((FrameSection)s));
            w.WriteNumber("mean", Math.Round(m, 4));
            w.WriteNumber("p99", Math.Round(q, 4));
            w.WriteEndObject();
        }
        w.WriteEndObject();
        w.WriteEndObject();
    }

    static (double mean, double p50, double p99, double max) Stats(List<float> values)
    {
        if (values.Count == 0) return (0, 0, 0, 0);
        // Sorting a copy leaves the samples in the order of their frames.
        var sorted = values.ToArray();
        Array.Sort(sorted);
        double sum = 0;
        foreach (var v in sorted) sum += v;
        return (sum / sorted.Length, At(sorted, 0.5), At(sorted, 0.99), sorted[^1]);
    }

    /// <summary>
    /// Nearest rank, without interpolation: of 10 values, 0.5 gives index 4, the fifth smallest,
    /// and 0.99 gives ceil(9.9) - 1 = 9, the largest. The list must be sorted and not empty.
    /// </summary>
    static double At(float[] sorted, double q) => sorted[Math.Clamp((int)Math.Ceiling(q * sorted.Length) - 1, 0, sorted.Length - 1)];
}
