using Deadwall.Platform;

namespace Deadwall;

/// <summary>Draws one inventory or body slot; a tap (or Enter on it) reports only a slot that holds an item.</summary>
public class SlotUI : Behaviour
{
    public Action? OnSlotClicked { get; set; }

    public Image _itemImage = null!;
    public Text _itemAmount = null!;
    /// <summary>Optional frame tinted by the item's rarity.</summary>
    public Image? _frame;
    public Rgba _frameColor = UiTheme.Outline;

    Sprite? _baseSprite;
    Rgba _baseColor;
    bool remembered;
    Slot? _slot;
    Button? button;

    public Slot? Slot => _slot;

    protected override void Awake()
    {
        Remember();
        Wire();
    }

    // The authored look is remembered before anything draws over it, even when the slot is
    // filled before its object first becomes active.
    void Remember()
    {
        if (remembered) return;
        remembered = true;
        _baseSprite = _itemImage.sprite;
        _baseColor = _itemImage.color;
    }

    void Wire()
    {
        if (button != null) return;
        button = GetComponent<Button>();
        button?.onClick.AddListener(Tap);
    }

    public void Initialize(Slot slot)
    {
        Remember();
        Wire();
        _slot = slot;
        UpdateUI();
    }

    /// <summary>A tap: raises <see cref="OnSlotClicked"/> when the slot holds an item.</summary>
    public void Tap()
    {
        if (_slot != null && !_slot.IsEmpty) OnSlotClicked?.Invoke();
    }

    public void UpdateUI()
    {
        Remember();
        if (_slot == null) return;
        var item = _slot.ItemWrapper.Item;
        if (item == null)
        {
            _itemImage.color = _itemImage.color.WithAlpha(0f);
            _itemAmount.text = "";
            if (_frame != null) _frame.outlineColor = _frameColor;
            return;
        }
        _itemImage.sprite = MenuArt.Resolve(item.Sprite);
        _itemImage.color = Rgba.white;
        _itemAmount.text = _slot.Amount.ToString();
        if (_frame != null) _frame.outlineColor = MenuArt.RarityColor(item.Rarity);
    }

    /// <summary>Sets the image colour, or restores the authored one when none is given.</summary>
    public void ChangeItemColor(Rgba? color = null)
    {
        Remember();
        _itemImage.color = color ?? _baseColor;
    }

    public void SetBaseSprite()
    {
        Remember();
        _itemImage.sprite = _baseSprite;
    }
}
