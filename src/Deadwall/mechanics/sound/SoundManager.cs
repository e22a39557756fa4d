using System.Numerics;
using Deadwall.Platform;

namespace Deadwall;

/// <summary>
/// The scene's sound service: holds the clips the scene was authored with and plays
/// one-shot sounds at world positions. Every sound effect goes through it or plays one of
/// its clips.
/// </summary>
public class SoundManager : Behaviour
{
    public AudioClip? explosion;
    public AudioClip? playerDamage;
    public AudioClip? shoot;
    public AudioClip? buildObject;
    public AudioClip? _playerWalk;
    public AudioClip? zombieHit;
    public AudioClip? zombieDeath;
    public AudioClip[] zombiesDeath = [];
    public AudioClip[] zombiesHit = [];
    public AudioClip? wallDamage;
    public AudioClip? buttonClick;
    public AudioClip? gemPickup;
    public AudioClip? purchase;
    public AudioClip? refused;
    public AudioClip? roundStart;
    public AudioClip? bossRoar;
    public AudioClip? reload;
    public AudioClip? chestOpen;
    public AudioClip? demolish;
    GameSounds? _shots;

    /// <summary>Fire at least this far apart plays each shot at full volume; faster guns are quieter per shot.</summary>
    public const float FullVolumeShotDelay = 0.3f;
    /// <summary>The quietest a single shot gets, however fast the gun (a minigun still has to be heard).</summary>
    public const float MinShotVolume = 0.35f;
    /// <summary>Towers sit under the player's own gun: there can be dozens of them.</summary>
    public const float TowerShotVolume = 0.6f;
    /// <summary>A boss far off is still announced: its roar never falls below this, panned towards it.</summary>
    public const float MinBossRoarVolume = 0.6f;

    static SoundManager? _instance;

    /// <summary>The scene's sound manager; gone with its scene.</summary>
    public static SoundManager? Instance
    {
        get => _instance is { IsDestroyed: false } ? _instance : null;
        private set => _instance = value;
    }

    static SoundManager() => Engine.Resetting += static () => _instance = null;

    // With no sound manager in the scene (tests of other rooms, tools) the clips are null and playing them does nothing.
    public static AudioClip? Explosion => Instance?.explosion;
    public static AudioClip? PlayerDamage => Instance?.playerDamage;
    public static AudioClip? Shoot => Instance?.shoot;
    public static AudioClip? BuildObject => Instance?.buildObject;
    public static AudioClip? PlayerWalk => Instance?._playerWalk;
    public static AudioClip? ZombieHit => Instance?.zombieHit;
    public static AudioClip? ZombieDeath => Instance?.zombieDeath;
    public static AudioClip? WallDamage => Instance?.wallDamage;
    public static AudioClip? ZombieHitSound => GetRandomSoundFromArray(Instance?.zombiesHit);
    public static AudioClip? ZombieDeathSound => GetRandomSoundFromArray(Instance?.zombiesDeath);
    public static AudioClip? GemPickup => Instance?.gemPickup;
    public static AudioClip? Purchase => Instance?.purchase;
    public static AudioClip? Refused => Instance?.refused;
    public static AudioClip? RoundStart => Instance?.roundStart;
    public static AudioClip? BossRoar => Instance?.bossRoar;
    public static AudioClip? Reload => Instance?.reload;
    public static AudioClip? ChestOpen => Instance?.chestOpen;
    public static AudioClip? Demolish => Instance?.demolish;

    /// <summary>The shot of a weapon by its name (its family's sound); the plain shot when the set has no families.</summary>
    public static AudioClip? ShotFor(string? weaponName)
    {
        var m = Instance;
        if (m == null) return null;
        return m._shots != null ? m._shots.ShotFor(weaponName) : m.shoot;
    }

    /// <summary>
    /// Per-shot volume for a gun firing every <paramref name="shootDelay"/> seconds: the loudness of a
    /// stream of shots grows with their rate, so a minigun at full volume per shot would drown
    /// everything else. Scaled by the square root of the delay (equal power per second, roughly).
    /// </summary>
    public static float ShotVolume(float shootDelay)
    {
        if (!(shootDelay < FullVolumeShotDelay)) return 1f; // NaN and slow guns alike
        return Math.Max(MinShotVolume, MathF.Sqrt(Math.Max(0f, shootDelay) / FullVolumeShotDelay));
    }

    /// <summary>An interface sound: centred, not in the world.</summary>
    public static void PlayInterface(AudioClip? clip, float volume = 1f) => Audio.Play(clip, volume);

    /// <summary>The boss roar: from the boss's side, but loud enough to be heard wherever it came in.</summary>
    public static void PlayBossRoar(Vector2 position)
    {
        Audio.Spatialise(position, AudioListener.Position, out float gain, out float pan);
        Audio.Play(BossRoar, Math.Max(gain, MinBossRoarVolume), pan, SoundGroup.Effects);
    }

    protected override void Awake()
    {
        Instance = this;
        RefusedFeedback.Sound = refused;
    }

    protected override void OnDestroy()
    {
        if (_instance != this) return;
        _instance = null;
        RefusedFeedback.Sound = null;
    }

    /// <summary>A uniformly drawn element (index 0 to the length, the length excluded); null for an empty array.</summary>
    public static AudioClip? GetRandomSoundFromArray(AudioClip[]? array)
    {
        if (array == null || array.Length == 0) return null;
        return array[Rng.Range(0, array.Length)];
    }

    /// <summary>Plays <paramref name="clip"/> once at <paramref name="position"/>; it keeps playing if the caller goes away.</summary>
    public static void PlaySound(AudioClip? clip, Vector3 position, float volume) =>
        Audio.PlayAt(clip, new Vector2(position.X, position.Y), volume);

    public static void PlaySound(AudioClip? clip, Vector2 position, float volume) => Audio.PlayAt(clip, position, volume);

    /// <summary>
    /// The interface click. It is meant to sound "at the world origin", which under a camera
    /// that follows the player would make it fade and pan with where the player stands; an
    /// interface sound is not in the world, so it plays centred at full level.
    /// </summary>
    public static void ButtonSound() => Audio.Play(Instance?.buttonClick, 1f);

    /// <summary>Authors the clips from the game's synthesised set (what the scene builders do).</summary>
    public void UseGameClips(GameSounds sounds)
    {
        explosion = sounds.Explosion;
        playerDamage = sounds.PlayerHurt;
        shoot = sounds.PistolShot;
        buildObject = sounds.Build;
        _playerWalk = sounds.Footstep;
        zombieHit = sounds.ZombieHits[0];
        zombieDeath = sounds.ZombieDeaths[0];
        zombiesHit = sounds.ZombieHits;
        zombiesDeath = sounds.ZombieDeaths;
        wallDamage = sounds.WallHit;
        buttonClick = sounds.ButtonClick;
        gemPickup = sounds.GemPickup;
        purchase = sounds.Purchase;
        refused = sounds.Refused;
        roundStart = sounds.RoundStart;
        bossRoar = sounds.BossRoar;
        reload = sounds.Reload;
        chestOpen = sounds.ChestOpen;
        demolish = sounds.Demolish;
        _shots = sounds;
        if (_instance == this) RefusedFeedback.Sound = refused;
    }
}
