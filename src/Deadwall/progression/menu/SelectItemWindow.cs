using System.Globalization;
using System.Text;
using Deadwall.Platform;

namespace Deadwall;

/// <summary>Compares a chosen item with the one worn in its body slot and offers equip, sell or cancel.</summary>
public class SelectItemWindow : Behaviour
{
    public Action<SlotUI>? OnItemEquip { get; set; }

    public Button _equipButton = null!, _sellButton = null!, _cancelButton = null!;
    public Text _sellButtonText = null!;
    /// <summary>The gem after the sell price: selling pays gems, not cash.</summary>
    public Image? _sellGemIcon;
    public const float SellGemSize = 34f, SellGemGap = 6f;
    public GameObject _currentItemObject = null!;
    public Image _currentItemImage = null!;
    public Text _currentStatisticsTextMesh = null!;
    public GameObject _noneTextObject = null!;
    public Image _itemImage = null!;
    public Text _statisticsTextMesh = null!;
    MenuInventory _inventory = null!;
    /// <summary>
    /// Stays set after the window closes, until the next SetupWindow replaces it. While it is null,
    /// equip and sell only hide the window.
    /// </summary>
    SlotUI? _selectedSlot;

    public SlotUI? SelectedSlot => _selectedSlot;

    /// <summary>
    /// Call once, before any button press: a second call would add the listeners again and run each
    /// handler twice per press.
    /// </summary>
    public void Initialize(MenuInventory inventory)
    {
        _inventory = inventory;
        _equipButton.onClick.AddListener(EqiupButtonOnClick);
        _sellButton.onClick.AddListener(SellButtonOnClick);
        _cancelButton.onClick.AddListener(CancelButtonOnClick);
        gameObject.SetActive(false);
    }

    public void SetupWindow(SlotUI? currentSlot, SlotUI slotUI)
    {
        _selectedSlot = slotUI;
        var worn = currentSlot?.Slot?.ItemWrapper.Item;
        if (worn != null)
        {
            _currentItemObject.SetActive(true);
            _noneTextObject.SetActive(false);
            _currentItemImage.sprite = MenuArt.Resolve(worn.Sprite);
            _currentStatisticsTextMesh.text = GetItemText(worn);
        }
        else
        {
            _currentItemObject.SetActive(false);
            _noneTextObject.SetActive(true);
        }
        var chosen = slotUI.Slot!.ItemWrapper.Item!;
        _itemImage.sprite = MenuArt.Resolve(chosen.Sprite);
        _statisticsTextMesh.text = GetItemText(chosen);
        _sellButtonText.text = SellText(chosen.Value);
        PlaceSellGem();
        // Only something wearable can be put on; the keyboard starts on the likely choice.
        _equipButton.interactable = chosen is EquipableItem;
        EventSystem.Focus(chosen is EquipableItem ? _equipButton.gameObject : _sellButton.gameObject);
    }

    /// <summary>"Sell 30" with the price in yellow; the gem icon follows it.</summary>
    public static string SellText(int value) => $"Sell <color=#FFFF00>{value.ToString(CultureInfo.InvariantCulture)}</color>";

    // The text and the gem are centred together on the button.
    void PlaceSellGem()
    {
        if (_sellGemIcon == null) return;
        float text = _sellButtonText.preferredWidth;
        float shift = (SellGemSize + SellGemGap) * 0.5f;
        _sellButtonText.rectTransform.anchoredPosition = new System.Numerics.Vector2(-shift, 0);
        _sellGemIcon.rectTransform.anchoredPosition = new System.Numerics.Vector2(text * 0.5f - shift + SellGemGap + SellGemSize * 0.5f, 0);
    }

    /// <summary>
    /// Null or an item that is not equipable gives an empty string, so such an item appears with
    /// its picture and price but no statistics.
    /// </summary>
    public string GetItemText(BaseItemData? item)
    {
        if (item is not EquipableItem e) return "";
        var sb = new StringBuilder();
        sb.Append("<b>").Append(e.Name).Append(" (<color=").Append(Constants.GetRarirtyColor(e.Rarity)).Append('>')
          .Append(e.Rarity.ToString()).Append("</color>)</b><color=#13FF0B><size=30>");
        AppendBonuses(sb, e.BonusDamage, e.AttackSpeed, e.ReloadSpeed, e.BonusHealth, e.BonusMovementSpeed);
        return sb.ToString();
    }

    /// <summary>One line per bonus above 0, each starting with a line break.</summary>
    public static void AppendBonuses(StringBuilder sb, int damage, float attackSpeed, float reloadSpeed, int health, float movementSpeed)
    {
        if (damage > 0) sb.Append("\nDamage +").Append(damage.ToString(CultureInfo.InvariantCulture));
        // Attack and reload speed are fractions shown as percent: 0.15 becomes "+15%". Movement
        // speed is printed unscaled, so 0.15 stays "+0.15".
        if (attackSpeed > 0) sb.Append("\nAttack Speed +").Append(Number(attackSpeed * 100f)).Append('%');
        if (reloadSpeed > 0) sb.Append("\nReload Speed +").Append(Number(reloadSpeed * 100f)).Append('%');
        if (health > 0) sb.Append("\nHealth +").Append(health.ToString(CultureInfo.InvariantCulture));
        if (movementSpeed > 0) sb.Append("\nMovement Speed +").Append(Number(movementSpeed));
    }

    /// <summary>The shortest plain decimal form, without the float noise of a product (0.1 × 100 is "10").</summary>
    public static string Number(float value) =>
        Math.Round((double)value, 4).ToString("0.####", CultureInfo.InvariantCulture);

    public void EqiupButtonOnClick()
    {
        if (_selectedSlot != null) OnItemEquip?.Invoke(_selectedSlot);
        gameObject.SetActive(false);
    }

    public void SellButtonOnClick()
    {
        var item = _selectedSlot?.Slot?.ItemWrapper.Item;
        if (item != null)
        {
            _inventory.RemoveItem(new ItemWrapper(item, 1));
            SaveSystem.Instance!.Data.Points += item.Value;
            SaveSystem.SaveSoon();
            SoundManager.PlayInterface(SoundManager.Purchase); // gems change hands: the till rings
        }
        gameObject.SetActive(false);
    }

    public void CancelButtonOnClick() => gameObject.SetActive(false);
}
