using Deadwall.Platform;

namespace Deadwall;

/// <summary>
/// Marks a gem price the balance cannot pay, as the level shop marks its cash prices: while the offer
/// can still be bought and costs more than the gems held, the price turns red and its buy button (if
/// it has one of its own) dims. It still answers a press, with the refusal.
/// </summary>
public sealed class GemPriceMark : Behaviour
{
    /// <summary>The level shop's red for a price out of reach.</summary>
    public static readonly Rgba ShortColor = Rgba.FromBytes(0xE8, 0x66, 0x5A);
    public const float ShortButtonAlpha = 0.5f;

    public Text? price;
    public Button? button;
    public int cost;
    /// <summary>Whether the offer can be bought at all (an upgrade not yet owned); null: always.</summary>
    public Func<bool>? buyable;

    Rgba resting;
    bool hasResting, shown, shownShort;

    /// <summary>True while the price is marked as out of reach.</summary>
    public bool IsShort => shown && shownShort;

    // A window that opens shows the marks of the balance at once, not a frame late.
    protected override void OnEnable() => Update();

    protected override void Update()
    {
        var data = SaveSystem.Instance?.Data;
        if (price == null || data == null) return;
        // A refusal shake owns the colour until it settles back.
        if (price.GetComponent<RefusedFeedback>() is { Playing: true }) return;
        if (!hasResting) (resting, hasResting) = (price.color, true);
        bool shortOf = data.Points < cost && (buyable?.Invoke() ?? true);
        if (shown && shortOf == shownShort) return;
        (shown, shownShort) = (true, shortOf);
        price.color = shortOf ? ShortColor.WithAlpha(resting.a) : resting;
        if (button != null) Ui.Group(button.transform).alpha = shortOf ? ShortButtonAlpha : 1f;
    }
}
