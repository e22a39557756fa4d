using Deadwall.Platform;

namespace Deadwall;

/// <summary>Fills an offer from its record.</summary>
public interface IShop<T>
{
    void Initialize(T element);
}

/// <summary>An offer whose priced buttons show whether the wallet pays them now.</summary>
public interface IPricedOffer
{
    /// <summary>Marks every priced button the balance <paramref name="cash"/> cannot pay; unmarks the others.</summary>
    void ShowAffordability(int cash);
}

/// <summary>Base of every offer: the record, its icon, name, price and buy button, and the purchase step.</summary>
public abstract class ShopElement<T> : Behaviour, IShop<T>, IPricedOffer
{

    public T statistics = default!;
    public Image? icon;
    public Text? nameText;
    public Text? costText;
    public Button? buyButton;

    public abstract void OnBuy();
    public abstract void Initialize(T element);
    public abstract void ShowAffordability(int cash);

    /// <summary>Gives the goods and then takes the price, when the wallet holds it; otherwise the price shown shakes red.</summary>
    public void BuyElement(int cost, Text? priceShown = null)
    {
        SoundManager.ButtonSound();
        if (!Wallet.HasEnoughMoney(cost))
        {
            RefusedFeedback.Play(priceShown ?? costText);
            return;
        }
        SoundManager.PlayInterface(SoundManager.Purchase);
        OnBuy();
        Wallet.RemoveMoney(cost);
    }

    /// <summary>The player's weapon inventory; null outside a level.</summary>
    internal static Inventory? PlayerInventory => LevelLinks.FindPlayer()?.Inventory;

    internal static string Price(int cost) => PriceTexts.Of(cost, affordable: true);

    internal static void SetUsable(Button? b, bool usable)
    {
        if (b == null || b.interactable == usable) return;
        b.interactable = usable;
        PriceTexts.StateVersion++;
    }

    /// <summary>
    /// One priced button: while its price is <paramref name="live"/> (the button can buy) and above the
    /// balance, the price turns red and the button dims; otherwise both look as usual.
    /// </summary>
    internal static void MarkPrice(Button? button, Text? price, int? cost, bool live, int cash)
    {
        bool shortOf = live && cost > cash;
        if (price != null && cost.HasValue) price.text = PriceTexts.Of(cost.Value, !shortOf);
        if (button != null) Ui.Group(button.transform).alpha = shortOf ? PriceTexts.UnaffordableAlpha : 1f;
    }

    internal static void SetText(Text? t, string s)
    {
        if (t != null) t.text = s;
    }
}

/// <summary>Price texts, each made once: the shop marks them again whenever the balance changes.</summary>
public static class PriceTexts
{
    /// <summary>How far a button the wallet cannot pay is dimmed; it still answers, with the refusal.</summary>
    public const float UnaffordableAlpha = 0.5f;
    /// <summary>The colour of a price the wallet cannot pay.</summary>
    public const string UnaffordableColor = "#E8665A";
    /// <summary>Grows with every change of an offer button's usability: the shop then marks the prices again.</summary>
    public static int StateVersion { get; internal set; }

    static readonly Dictionary<int, string> plain = new(), unaffordable = new();

    internal static string Of(int cost, bool affordable)
    {
        var cache = affordable ? plain : unaffordable;
        if (cache.TryGetValue(cost, out var s)) return s;
        s = cost + " " + Constants.CashSuffix;
        if (!affordable) s = $"<color={UnaffordableColor}>{s}</color>";
        if (cache.Count < 4096) cache[cost] = s;
        return s;
    }
}
