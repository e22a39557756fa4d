using Deadwall.Platform;

namespace Deadwall;

/// <summary>The level's cash: starts at the profile's starting cash, grows per kill, pays the level shop.</summary>
public class Wallet : Behaviour
{
    public delegate void CashEvent();

    int _cash;
    /// <summary>Raised after the balance changes through a kill or a purchase (not by setting <see cref="Cash"/>).</summary>
    public event CashEvent? CashEventUpdate;
    public Text? balanceText;

    public static Wallet? Instance { get; private set; }

    static Wallet() => Engine.Resetting += static () => Instance = null;

    /// <summary>Setting refreshes the display and raises nothing.</summary>
    public int Cash
    {
        get => _cash;
        set
        {
            _cash = value;
            UpdateBalance();
        }
    }

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    protected override void Start()
    {
        Cash = 0;
        Cash += SaveSystem.Instance?.StartingItems?.Cash ?? 0;
        CashEventUpdate += UpdateBalance;
        GameEvents.OnMonsterDeath.AddListener(this, HandleMonsterKilled);
    }

    /// <summary>Shows the balance as a whole number followed by "$".</summary>
    public void UpdateBalance()
    {
        if (balanceText != null) balanceText.SetText(CashText.Format(_cash, balanceChars));
    }

    // The balance changes with every kill: formatted into this buffer rather than a new string.
    readonly char[] balanceChars = new char[24];

    public static bool HasEnoughMoney(int amount) => Instance != null && Instance._cash >= amount;

    /// <summary>Takes the amount (the caller checked the balance); the balance never stays below 0.</summary>
    public static void RemoveMoney(int amount)
    {
        var w = Instance;
        if (w == null) return;
        w.Cash = w._cash - amount;
        if (w._cash < 0) w.Cash = 0;
        w.CashEventUpdate?.Invoke();
    }

    public void HandleMonsterKilled(GameEvents.OnMonsterDeathEventArgs e)
    {
        if (e.Cash <= 0) return;
        Cash = _cash + e.Cash;
        CashEventUpdate?.Invoke();
    }
}

/// <summary>Balance texts, cached: the HUD refreshes on every kill.</summary>
internal static class CashText
{
    static readonly Dictionary<int, string> cache = new();

    public static ReadOnlySpan<char> Format(int cash, char[] buffer)
    {
        var suffix = Constants.CashSuffix.AsSpan();
        if (!cash.TryFormat(buffer, out int n, default, System.Globalization.CultureInfo.InvariantCulture) || n + suffix.Length > buffer.Length)
            return Format(cash);
        suffix.CopyTo(buffer.AsSpan(n));
        return buffer.AsSpan(0, n + suffix.Length);
    }

    public static string Format(int cash)
    {
        if (cache.TryGetValue(cash, out var s)) return s;
        s = cash.ToString(System.Globalization.CultureInfo.InvariantCulture) + Constants.CashSuffix;
        if (cache.Count < 16384) cache[cash] = s;
        return s;
    }
}
