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

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (_instance == this) _instance = null;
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
    }
}
