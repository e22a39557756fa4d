using System.Numerics;

namespace Deadwall.Platform;

/// <summary>The game's random numbers: seedable so that runs and tests repeat.</summary>
public static class Rng
{
    static Random random = new(Environment.TickCount);
    public static int Seed { get; private set; }

    /// <summary>Numbers drawn since the seed was set: two runs that draw differently have parted.</summary>
    public static long Draws { get; private set; }

    public static void InitState(int seed)
    {
        Seed = seed;
        Draws = 0;
        random = new Random(seed);
    }

    /// <summary>
    /// Runs <paramref name="work"/> on a private sequence, leaving the game's where it was: set-up
    /// work that draws numbers (waking pooled copies at load) must not change what a seed plays.
    /// </summary>
    public static void Aside(Action work)
    {
        var kept = random;
        random = new Random(Seed);
        try { work(); }
        finally { random = kept; }
    }

    /// <summary>Integer in [min, max); returns min when max ≤ min.</summary>
    public static int Range(int min, int maxExclusive)
    {
        if (maxExclusive <= min) return min;
        Draws++;
        return random.Next(min, maxExclusive);
    }

    /// <summary>Float in [min, max], both ends included.</summary>
    public static float Range(float min, float maxInclusive) => min + (maxInclusive - min) * value;

    /// <summary>Float in [0, 1], both ends included.</summary>
    public static float value
    {
        get
        {
            Draws++;
            return (float)(random.Next() / (double)(int.MaxValue - 1));
        }
    }

    /// <summary>A uniformly distributed point in the unit disc.</summary>
    public static Vector2 insideUnitCircle
    {
        get
        {
            while (true)
            {
                Draws++;
                var p = new Vector2((float)(random.NextDouble() * 2 - 1), (float)(random.NextDouble() * 2 - 1));
                if (p.LengthSquared() <= 1f) return p;
            }
        }
    }

    public static Vector2 onUnitCircle
    {
        get
        {
            Draws++;
            float a = (float)(random.NextDouble() * Math.PI * 2);
            return new Vector2(MathF.Cos(a), MathF.Sin(a));
        }
    }
}

/// <summary>The local date and time, injectable so the daily reward and tests can move the calendar.</summary>
public static class Clock
{
    static Func<DateTime> source = static () => DateTime.Now;
    public static DateTime Now => source();
    public static void Set(Func<DateTime> now) => source = now ?? throw new ArgumentNullException(nameof(now));
    public static void UseSystemClock() => source = static () => DateTime.Now;
}
