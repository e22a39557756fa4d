using Deadwall.Platform;

namespace Deadwall;

/// <summary>Every clip the game plays, synthesised once on first use.</summary>
public sealed class GameSounds
{
    static GameSounds? _instance;
    static readonly object Gate = new();

    /// <summary>The game's clip set; built on first access (about a second of audio work, done once).</summary>
    public static GameSounds Instance
    {
        get
        {
            if (_instance != null) return _instance;
            lock (Gate) return _instance ??= new GameSounds();
        }
    }

    public AudioClip PistolShot { get; }
    public AudioClip RifleShot { get; }
    public AudioClip SniperShot { get; }
    public AudioClip ShotgunShot { get; }
    public AudioClip UziShot { get; }
    public AudioClip RocketLaunch { get; }
    public AudioClip Explosion { get; }
    public AudioClip PlayerHurt { get; }
    public AudioClip[] ZombieHits { get; }
    public AudioClip[] ZombieDeaths { get; }
    public AudioClip WallHit { get; }
    public AudioClip Build { get; }
    public AudioClip Demolish { get; }
    public AudioClip Footstep { get; }
    public AudioClip GemPickup { get; }
    public AudioClip ButtonClick { get; }
    public AudioClip Purchase { get; }
    public AudioClip Refused { get; }
    public AudioClip RoundStart { get; }
    public AudioClip BossRoar { get; }
    public AudioClip Reload { get; }
    public AudioClip ChestOpen { get; }

    /// <summary>All clips, in a fixed order.</summary>
    public IReadOnlyList<AudioClip> All { get; }

    GameSounds()
    {
        // The recipes are independent: render them side by side to keep start-up short.
        var recipes = new List<SoundRecipe>
        {
            SoundRecipes.PistolShot(), SoundRecipes.RifleShot(), SoundRecipes.SniperShot(),
            SoundRecipes.ShotgunShot(), SoundRecipes.UziShot(), SoundRecipes.RocketLaunch(),
            SoundRecipes.Explosion(), SoundRecipes.PlayerHurt(), SoundRecipes.WallHit(), SoundRecipes.Build(),
            SoundRecipes.Demolish(), SoundRecipes.Footstep(), SoundRecipes.GemPickup(), SoundRecipes.ButtonClick(),
            SoundRecipes.Purchase(), SoundRecipes.Refused(), SoundRecipes.RoundStart(), SoundRecipes.BossRoar(),
            SoundRecipes.Reload(), SoundRecipes.ChestOpen(),
        };
        int hitsAt = recipes.Count;
        recipes.AddRange(SoundRecipes.ZombieHits());
        int deathsAt = recipes.Count;
        recipes.AddRange(SoundRecipes.ZombieDeaths());

        var clips = new AudioClip[recipes.Count];
        Parallel.For(0, recipes.Count, i => clips[i] = recipes[i].Build());

        int k = 0;
        PistolShot = clips[k++]; RifleShot = clips[k++]; SniperShot = clips[k++];
        ShotgunShot = clips[k++]; UziShot = clips[k++]; RocketLaunch = clips[k++];
        Explosion = clips[k++]; PlayerHurt = clips[k++]; WallHit = clips[k++]; Build = clips[k++];
        Demolish = clips[k++]; Footstep = clips[k++]; GemPickup = clips[k++]; ButtonClick = clips[k++];
        Purchase = clips[k++]; Refused = clips[k++]; RoundStart = clips[k++]; BossRoar = clips[k++];
        Reload = clips[k++]; ChestOpen = clips[k++];
        ZombieHits = clips[hitsAt..deathsAt];
        ZombieDeaths = clips[deathsAt..];
        All = clips;
    }

    /// <summary>Hands every clip to the sound device up front (window host, after <see cref="Audio.OpenDevice"/>).</summary>
    public void Preload() => Audio.Preload(All);

    /// <summary>
    /// The shot of a weapon by its display name: rifles, snipers, shotguns, rapid-fire guns and
    /// launchers each sound their own way (a zombie's fireball whooshes like a rocket, its spit
    /// squelches); anything unknown fires like a pistol.
    /// </summary>
    public AudioClip ShotFor(string? weaponName)
    {
        if (string.IsNullOrEmpty(weaponName)) return PistolShot;
        foreach (var range in weaponName.AsSpan().SplitAny(" -_./"))
        {
            var word = weaponName.AsSpan()[range];
            if (Is(word, "sniper") || Is(word, "awp") || Is(word, "barrett")) return SniperShot;
            if (Is(word, "shotgun")) return ShotgunShot;
            if (Is(word, "uzi") || Is(word, "minigun") || Is(word, "smg") || Is(word, "mp")) return UziShot;
            if (Is(word, "rocket") || Is(word, "rpg") || Is(word, "bazooka") || Is(word, "launcher") || Is(word, "fireball")) return RocketLaunch;
            if (Is(word, "spit") || Is(word, "acid")) return ZombieHits[0]; // a wet squelch, not a gun
            if (Is(word, "rifle") || Is(word, "ak") || Is(word, "m") || Is(word, "assault")) return RifleShot;
        }
        return PistolShot;
    }

    // A word matches a key alone or followed by a model number: "AK47", "M4", "MP5".
    static bool Is(ReadOnlySpan<char> word, string key)
    {
        if (!word.StartsWith(key, StringComparison.OrdinalIgnoreCase)) return false;
        foreach (char c in word[key.Length..]) if (!char.IsAsciiDigit(c)) return false;
        return word.Length > key.Length || key.Length > 2;
    }
}
