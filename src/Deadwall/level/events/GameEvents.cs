using Deadwall.Platform;

namespace Deadwall;

/// <summary>
/// The level's event hub. The channels outlive scenes, so every handler is tied to the object
/// that registered it (see <see cref="ListenerSet{TDelegate}"/>): when a level is left, its
/// components' handlers go quiet, and a level entered again registers fresh ones beside them.
/// </summary>
public static class GameEvents
{
    /// <summary>What a zombie's death reports.</summary>
    public sealed class OnMonsterDeathEventArgs
    {
        /// <summary>Cash reward of the kill; the wallet ignores 0 or less.</summary>
        public int Cash { get; set; }
        public Transform? zombie;
        /// <summary>The round director does not count boss kills.</summary>
        public bool IsBoss;

        public OnMonsterDeathEventArgs() { }

        public OnMonsterDeathEventArgs(int cash, Transform? zombie, bool isBoss)
        {
            Cash = cash;
            this.zombie = zombie;
            IsBoss = isBoss;
        }
    }

    static EventChannel<OnMonsterDeathEventArgs> _onMonsterDeath = new();
    static CallbackChannel _onPlayerRevive = new();
    static EventChannel _onStartBuilding = new();
    static EventChannel _onEndBuilding = new();
    static EventChannel _onRoundStart = new();
    static EventChannel _onRoundEnd = new();
    static EventChannel _onRoundSkip = new();
    static CallbackChannel<int> _onGemPickup = new();
    static EventChannel _onItemChanged = new();

    static GameEvents() => Engine.Resetting += ResetChannels;

    public static EventChannel<OnMonsterDeathEventArgs> OnMonsterDeath { get => _onMonsterDeath; set => _onMonsterDeath = NotNull(value); }
    /// <summary>Callback, appended to once per level start (the HUD's health bar).</summary>
    public static CallbackChannel OnPlayerRevive { get => _onPlayerRevive; set => _onPlayerRevive = NotNull(value); }
    public static EventChannel OnStartBuilding { get => _onStartBuilding; set => _onStartBuilding = NotNull(value); }
    public static EventChannel OnEndBuilding { get => _onEndBuilding; set => _onEndBuilding = NotNull(value); }
    public static EventChannel OnRoundStart { get => _onRoundStart; set => _onRoundStart = NotNull(value); }
    public static EventChannel OnRoundEnd { get => _onRoundEnd; set => _onRoundEnd = NotNull(value); }
    public static EventChannel OnRoundSkip { get => _onRoundSkip; set => _onRoundSkip = NotNull(value); }
    /// <summary>Callback, replaced at each level start so that exactly one gem counter runs.</summary>
    public static CallbackChannel<int> OnGemPickup { get => _onGemPickup; set => _onGemPickup = NotNull(value); }
    public static EventChannel OnItemChanged { get => _onItemChanged; set => _onItemChanged = NotNull(value); }

    // Raisers never test for a missing channel, so a channel can be replaced but not removed.
    static T NotNull<T>(T value) where T : class => value ?? throw new ArgumentNullException(nameof(value), "An event channel cannot be removed.");

    static void ResetChannels()
    {
        _onMonsterDeath = new();
        _onPlayerRevive = new();
        _onStartBuilding = new();
        _onEndBuilding = new();
        _onRoundStart = new();
        _onRoundEnd = new();
        _onRoundSkip = new();
        _onGemPickup = new();
        _onItemChanged = new();
    }
}
