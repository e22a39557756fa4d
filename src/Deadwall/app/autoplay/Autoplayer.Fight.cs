/*
 * Steers the player through a fight by setting the stick, pointer, button and keys on Hands. Fight
 * makes one scan for zombies and hands the results on: the nearest one and the push away from the
 * crowd go to Move, the nearest visible one to AimAndFire, and the nearest distance to Weapons.
 * Move turns a wish into a compass direction that the navigation grid leaves open. BeginFight has
 * to run when a level starts, since the timers and the home position carry over from frame to
 * frame.
 */
using System.Numerics;
using Deadwall.Platform;

namespace Deadwall.Autoplay;

// Moving, aiming and shooting: runs every frame of a level, so it allocates nothing.
public sealed partial class Autoplayer
{
    const float SenseRadius = 14f, FireRange = 10.5f, KeepAway = 5.5f, Comfortable = 8f;
    const int Directions = 16;
    const int ZombieMask = 1 << Layers.Zombie;
    const int SightMask = 1 << Layers.Wall;

    static readonly Vector2[] compass = MakeCompass();
    static readonly float[] aimFractions = { 1f, 0.7f, 0.45f, 0.25f };

    /// <summary>
    /// Filled again by each scan and emptied after it, so one list serves every frame and keeps no
    /// colliders in between.
    /// </summary>
    readonly List<Collider2D> found = new(64);
    Vector2 lastDirection, lastPosition, unstickDirection, home;
    float nextSwitch, nextReload, nextStuckCheck, unstickUntil;

    static Vector2[] MakeCompass()
    {
        var c = new Vector2[Directions];
        for (int i = 0; i < Directions; i++)
        {
            // The directions lie 22.5 degrees apart; index 0 points along +X and index 4 along +Y.
            float a = i * (2f * MathF.PI / Directions);
            c[i] = new Vector2(MathF.Cos(a), MathF.Sin(a));
        }
        return c;
    }

    void BeginFight()
    {
        var p = GameManager.GetPlayerTransform();
        // Home is where the player stands at the start, and Move drifts back to it when no zombie
        // is close.
        home = lastPosition = p != null ? p.position : Vector2.Zero;
        lastDirection = Vector2.Zero;
        nextReload = nextStuckCheck = unstickUntil = 0f;
    }

    void Fight(Player player, ZombieSpawner? spawner)
    {
        // Unscaled, so the timers keep their pace whatever the game's time scale is.
        float now = Time.unscaledTime;
        Vector2 pos = player.transform.position;
        int n = Physics2D.OverlapCircleAll(pos, SenseRadius, ZombieMask, found);

        // The nearest zombie, the nearest one in sight, and the way away from all of them.
        Collider2D? nearest = null, target = null;
        float nearestDist = float.MaxValue, targetDist = float.MaxValue;
        var away = Vector2.Zero;
        for (int i = 0; i < n; i++)
        {
            var c = found[i];
            Vector2 z = c.transform.position;
            var d = pos - z;
            float dist = d.Length();
            if (dist < nearestDist) { nearest = c; nearestDist = dist; }
            // Each push has length 1/dist, so near zombies count for more: 0.5 at 2 units, 0.2 at
            // 5. The floor of 0.25 keeps the push at 2 or less when one is almost on top of the
            // player.
            if (dist < 9f && dist > 1e-3f) away += d / MathF.Max(dist * dist, 0.25f);
            // The two distance tests come first, so a ray is cast just for a zombie that would
            // beat the current target.
            if (dist < targetDist && dist <= FireRange && InSight(pos, z, dist)) { target = c; targetDist = dist; }
        }
        found.Clear();

        Move(pos, now, nearest, nearestDist, away, spawner);
        if (reckless) Hands.LeftButton = false;
        else AimAndFire(player, pos, target);
        Weapons(player, now, nearestDist);
    }

    static bool InSight(Vector2 from, Vector2 to, float dist) =>
        Physics2D.Raycast(from, (to - from) / dist, dist, SightMask).collider == null;

    void Move(Vector2 pos, float now, Collider2D? nearest, float nearestDist, Vector2 away, ZombieSpawner? spawner)
    {
        Vector2 want;
        // When not reckless, distance decides: under 5.5 units it backs off, from 5.5 to 8 it
        // stands, and beyond 8 or with no zombie it returns home if more than 6 units away.
        if (reckless)
        {
            // Walks into the zombies, or towards where they come from.
            if (nearest != null) want = (Vector2)nearest.transform.position - pos;
            else if (spawner != null && spawner.SpawnPoints.Count > 0) want = spawner.SpawnPoints[0].position - pos;
            else want = Vector2.Zero;
        }
        else if (nearest != null && nearestDist < KeepAway) want = away;
        else if (nearest == null || nearestDist > Comfortable)
            want = Vector2.Distance(pos, home) > 6f ? (home - pos) * 0.5f : Vector2.Zero;
        else want = Vector2.Zero; // at a good distance: stand and shoot

        // Stuck against something while trying to move: a while in the most open direction.
        if (now >= nextStuckCheck)
        {
            // Less than 0.15 units in half a second counts as stuck, but not if the last direction
            // was zero, since then it stood on purpose.
            if (lastDirection != Vector2.Zero && Vector2.Distance(pos, lastPosition) < 0.15f)
            {
                unstickDirection = compass[rng.Next(Directions)];
                // Slightly longer than the 0.5 s between checks, so the next check falls inside
                // this spell and can draw another random direction.
                unstickUntil = now + 0.6f;
            }
            lastPosition = pos;
            nextStuckCheck = now + 0.5f;
        }

        Vector2 dir;
        // Clearance comes in steps of 0.5, so this asks for at least one full unit ahead;
        // otherwise the nearest open direction stands in.
        if (now < unstickUntil) dir = Clearance(pos, unstickDirection) > 0.5f ? unstickDirection : BestDirection(pos, unstickDirection);
        else if (want.LengthSquared() < 1e-6f) dir = Vector2.Zero;
        else dir = BestDirection(pos, Vector2.Normalize(want));
        lastDirection = dir;
        Hands.Stick = dir;
    }

    /// <summary>Of the compass directions, the one closest to the wish that is open ahead.</summary>
    Vector2 BestDirection(Vector2 pos, Vector2 wish)
    {
        var best = Vector2.Zero;
        float bestScore = float.MinValue;
        for (int i = 0; i < Directions; i++)
        {
            var d = compass[i];
            float open = Clearance(pos, d);
            // Straight at the wish with 3 open units scores 2 + 1 = 3. With a wall right ahead it
            // scores 2 + 0 - 3 = -1, so an open sidestep at 0 + 1 = 1 wins. The last term favours
            // the current course and damps flicker between near-equal choices.
            float score = 2f * Vector2.Dot(d, wish) + open / 3f + 0.3f * Vector2.Dot(d, lastDirection);
            if (open < 1f) score -= 3f;
            if (score > bestScore) { bestScore = score; best = d; }
        }
        return best;
    }

    /// <summary>How far the player can walk along <paramref name="d"/> (up to 3 units) before a blocked cell.</summary>
    static float Clearance(Vector2 pos, Vector2 d)
    {
        var grid = NavMesh.grid;
        if (grid == null) return 3f;
        // Probes run 0.35 to either side as well, so a gap narrower than the body is not taken for
        // open.
        var side = new Vector2(-d.Y, d.X) * 0.35f;
        for (float s = 0.5f; s <= 3f; s += 0.5f)
        {
            var p = pos + d * s;
            // The last step found free: a block at 1.5 gives 1, and one at the first step gives 0.
            if (Blocked(grid, p) || Blocked(grid, p + side) || Blocked(grid, p - side)) return s - 0.5f;
        }
        return 3f;
    }

    static bool Blocked(NavGrid grid, Vector2 p)
    {
        var (x, y) = grid.WorldToCell(p);
        return grid.IsBlocked(x, y) || grid.ObstacleCount(x, y) > 0;
    }

    /// <summary>Points the mouse at the target (nearer along the same line when the interface is in the way) and holds the button.</summary>
    void AimAndFire(Player player, Vector2 pos, Collider2D? target)
    {
        var shooting = player.PlayerShooting;
        var weapon = player.Inventory?.GetCurrentWeapon();
        var cam = Camera.main;
        if (target == null || cam == null || shooting == null || weapon == null
            || shooting.State != PlayerShooting.GunState.Idle || weapon.AmmunitionInMagazine == 0)
        {
            Hands.LeftButton = false;
            return;
        }
        var to = (Vector2)target.transform.position - pos;
        float dist = to.Length();
        foreach (float f in aimFractions)
        {
            // Keeps the aim point at least 0.8 units from the player, or on the target if that is
            // closer. At distance 2 the fraction 0.25 is raised to 0.4.
            var screen = cam.WorldToScreenPoint(pos + to * MathF.Max(f, MathF.Min(1f, 0.8f / MathF.Max(dist, 1e-3f))));
            if (!Hands.OnCanvas(screen) || UiSystem.Raycast(screen) != null) continue;
            Hands.Pointer = screen;
            Hands.LeftButton = true;
            return;
        }
        // Every point was off the canvas or covered by the interface, so the button is let go
        // rather than pressing a control.
        Hands.LeftButton = false;
    }

    /// <summary>Reloads when empty or when it is quiet, and changes weapons now and then.</summary>
    void Weapons(Player player, float now, float nearestDist)
    {
        var shooting = player.PlayerShooting;
        var inventory = player.Inventory;
        var weapon = inventory?.GetCurrentWeapon();
        if (shooting == null || inventory == null || weapon == null || shooting.State != PlayerShooting.GunState.Idle) return;
        bool empty = weapon.AmmunitionInMagazine == 0;
        // Low means under 40 percent: 11 of 30 gives 110 < 120 and counts, 12 does not. With no
        // zombie sensed the distance is float.MaxValue, which passes as quiet.
        bool low = weapon.AmmunitionInMagazine * 10 < weapon.MagazineCapacity * 4 && nearestDist > 6f;
        if ((empty || low) && weapon.Ammunition > 0 && now >= nextReload)
        {
            Hands.Tap(Key.R);
            Stats.Reloads++;
            // Keeps R from being tapped again for 3 seconds, even if the gun still reads as idle
            // on the next frames.
            nextReload = now + 3f;
            return;
        }
        if (now >= nextSwitch && inventory.GetSecondaryWeapon() != null && !reckless)
        {
            Hands.Tap(Key.Q);
            Stats.WeaponSwitches++;
            // The next switch comes 15 to 34 seconds later.
            nextSwitch = now + 15f + rng.Next(20);
        }
    }
}
