/*
 * Fills one upgrade's button from its catalogue record and keeps its overlay in step with the
 * profile. Set UpgradeType before calling Initalize, which looks up the record by it, wires the
 * click and subscribes to unlock events. A click goes through the live PlayerUpgrades, and
 * UpdateButton then redraws the overlay from the state it finds there.
 */
using Deadwall.Platform;
using UpgradeType = Deadwall.PlayerUpgrades.UpgradeType;

namespace Deadwall;

/// <summary>One upgrade of the tree: icon, price, name, description, and a locked / available / bought overlay.</summary>
public class UpgradeButton : Behaviour
{
    public UpgradeType UpgradeType { get; set; }
    public Image icon = null!;
    public Text cost = null!, upgradeName = null!, description = null!;
    /// <summary>The state overlay.</summary>
    public Image image = null!;
    public Sprite? lockSprite, checkSprite;

    readonly EventHandler<PlayerUpgrades.OnUpgradeUnlockedEventArgs> onUnlocked;

    public UpgradeButton() => onUnlocked = UpdateButton;

    /// <summary>
    /// Looked up on every use, so queries go to the upgrades of the profile held at that moment;
    /// without a SaveSystem instance this throws.
    /// </summary>
    static PlayerUpgrades Live => SaveSystem.Instance!.Data.Upgrades;

    public void Initalize()
    {
        var catalogue = AssetsManager.Instance;
        lockSprite = MenuArt.Resolve(catalogue?.LockSprite ?? default);
        checkSprite = MenuArt.Resolve(catalogue?.CheckSprite ?? default);

        // A type without a record throws here, before the click listener and the event
        // subscription exist.
        var record = PlayerUpgrades.GetUpgrade(UpgradeType) ?? throw PlayerUpgrades.MissingRecord(UpgradeType);
        icon.sprite = MenuArt.Resolve(record.icon);
        icon.enabled = icon.sprite != null;
        cost.text = record.cost.ToString();
        upgradeName.text = PlayerUpgrades.EnumToString(UpgradeType);
        description.text = record.description;

        GetComponent<Button>()!.onClick.AddListener(OnClick);
        // An existing mark is reused; buyable is a delegate, so ownership is checked when it is
        // called, not fixed now.
        var mark = GetComponent<GemPriceMark>() ?? gameObject.AddComponent<GemPriceMark>();
        (mark.price, mark.cost, mark.buyable) = (cost, record.cost, () => !IsUpgradeUnlocked());
        UpdateButton(null, null);
        Live.OnUpgradeUnlocked += onUnlocked;
    }

    void OnClick()
    {
        SoundManager.ButtonSound();
        // A click that cannot buy says why: the lock shakes (an earlier step first), or the price (too few gems).
        if (!IsUpgradeUnlocked())
        {
            if (!IsUnlockable()) RefusedFeedback.Play(image);
            else if (SaveSystem.Instance!.Data.Points < (PlayerUpgrades.GetUpgrade(UpgradeType)?.cost ?? 0)) RefusedFeedback.Play(cost);
        }
        // Compared with the state after the attempt: only a change from false to true plays the
        // purchase sound, so clicking an owned upgrade does not.
        bool had = IsUpgradeUnlocked();
        Live.UnlockUpgrade(UpgradeType);
        if (!had && IsUpgradeUnlocked()) SoundManager.PlayInterface(SoundManager.Purchase);
        SaveSystem.Instance!.InitalizeUpgrades();
    }

    /// <summary>
    /// Both arguments are ignored, which lets Initalize pass nulls for the first draw.
    /// </summary>
    public void UpdateButton(object? sender, PlayerUpgrades.OnUpgradeUnlockedEventArgs? e)
    {
        if (IsUnlockable())
        {
            image.sprite = null;
            image.color = new Rgba(0, 0, 0, 0);
        }
        else
        {
            image.gameObject.SetActive(true);
            image.sprite = lockSprite;
            image.color = Rgba.white;
        }
        // Runs last so that owned wins: if IsUnlockable is false for an owned upgrade, the white
        // lock set above is replaced by the green check.
        if (IsUpgradeUnlocked())
        {
            image.gameObject.SetActive(true);
            image.sprite = checkSprite;
            image.color = new Rgba(0, 1, 0, 1);
        }
    }

    public bool IsUnlockable() => Live.IsAbleToUnlock(UpgradeType);

    public bool IsUpgradeUnlocked() => Live.IsUpgradeUnlocked(UpgradeType);
}
