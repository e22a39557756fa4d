using Deadwall.Platform;

namespace Deadwall;

/// <summary>Fills an offer from its record.</summary>
public interface IShop<T>
{
    void Initialize(T element);
}

/// <summary>Base of every offer: the record, its icon, name, price and buy button, and the purchase step.</summary>
public abstract class ShopElement<T> : Behaviour, IShop<T>
{
    public T statistics = default!;
    public Image? icon;
    public Text? nameText;
    public Text? costText;
    public Button? buyButton;

    public abstract void OnBuy();
    public abstract void Initialize(T element);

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

    internal static string Price(int cost) => cost + " " + Constants.CashSuffix;

    internal static void SetUsable(Button? b, bool usable)
    {
        if (b != null) b.interactable = usable;
    }

    internal static void SetText(Text? t, string s)
    {
        if (t != null) t.text = s;
    }
}
