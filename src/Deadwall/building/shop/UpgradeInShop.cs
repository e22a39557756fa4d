/*
 * Sells one upgrade for the running level, level by level. Initialize binds the offer to its data
 * and shows the first price, a click runs BuyUpgrade, which passes the current price to
 * BuyElement, and OnBuy applies the bought level to the player and prepares the next one.
 * OnStateChanged is raised after each such step, once the index is up to date.
 */
using Deadwall.Platform;

namespace Deadwall;

/// <summary>An in-level upgrade sold level by level; each level's value replaces the player's value (health adds up).</summary>
public class UpgradeInShop : ShopElement<InGameUpgrade>
{
    /// <summary>
    /// Index of the next level to sell, hence also the number already bought; it equals the array
    /// length once maxed.
    /// </summary>
    public int currentUpgradeIndex;
    public int currentCost;

    public bool IsMaxed => statistics != null && currentUpgradeIndex >= statistics.upgradePerLevel.Length;

    public Action? OnStateChanged { get; set; }

    protected override void Start() => buyButton?.onClick.AddListener(BuyUpgrade);

    public override void Initialize(InGameUpgrade upgrade)
    {
        currentUpgradeIndex = 0;
        statistics = upgrade;
        // The upgrade needs at least one level, since the first price is read without a check.
        currentCost = upgrade.upgradePerLevel[0].cost;
        SetText(nameText, upgrade.upgradeName);
        if (icon != null) icon.sprite = Sprites.Of(upgrade.icon);
        SetText(costText, Price(currentCost));
        OnStateChanged?.Invoke();
    }

    public void BuyUpgrade()
    {
        if (IsMaxed) return;
        BuyElement(currentCost);
    }

    public override void OnBuy()
    {
        float v = statistics.upgradePerLevel[currentUpgradeIndex].value;
        var player = LevelLinks.FindPlayer();
        var s = player?.Statistics;
        if (player != null && s != null)
        {
            // The last four replace the current value (item bonuses included): each level's value is a total.
            switch (statistics.upgradeType)
            {
                case Constants.UpgradeType.HealthBoost: player.AddBonusHealth((int)v); break;
                // A value of 1 gives 1 * 150 + 150 = 300; 0 gives 150.
                case Constants.UpgradeType.MovementSpeedBoost: s.MovementSpeed = v * 150f + 150f; break;
                // A value of 25 gives 1 - 0.25 = 0.75, so larger values mean a lower ReloadTime.
                case Constants.UpgradeType.ReloadTimeBoost: s.ReloadTime = 1f - v / 100f; break;
                case Constants.UpgradeType.DamageBoost: s.DamageMultiplayer = v + 1f; break;
                case Constants.UpgradeType.AdditionalDamage: s.AdditionalDamage = v; break;
            }
        }
        currentUpgradeIndex++;
        if (currentUpgradeIndex == statistics.upgradePerLevel.Length) SetUsable(buyButton, false);
        else
        {
            currentCost = statistics.upgradePerLevel[currentUpgradeIndex].cost;
            SetText(costText, Price(currentCost));
        }
        OnStateChanged?.Invoke();
    }
}
