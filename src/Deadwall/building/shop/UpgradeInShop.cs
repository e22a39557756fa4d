using Deadwall.Platform;

namespace Deadwall;

/// <summary>An in-level upgrade sold level by level; each level's value replaces the player's value (health adds up).</summary>
public class UpgradeInShop : ShopElement<InGameUpgrade>
{
    public int currentUpgradeIndex;
    public int currentCost;
    /// <summary>What the next level gives (the last one's once all are bought).</summary>
    public Text? descriptionText;

    public bool IsMaxed => statistics != null && currentUpgradeIndex >= statistics.upgradePerLevel.Length;

    public Action? OnStateChanged { get; set; }

    protected override void Start() => buyButton?.onClick.AddListener(BuyUpgrade);

    public override void Initialize(InGameUpgrade upgrade)
    {
        currentUpgradeIndex = 0;
        statistics = upgrade;
        currentCost = upgrade.upgradePerLevel[0].cost;
        SetText(nameText, upgrade.upgradeName);
        if (icon != null) icon.sprite = Sprites.Of(upgrade.icon);
        SetText(costText, Price(currentCost));
        SetText(descriptionText, Description);
        OnStateChanged?.Invoke();
    }

    public override void ShowAffordability(int cash) => MarkPrice(buyButton, costText, currentCost, statistics != null && !IsMaxed, cash);

    /// <summary>The effect of the level on sale, or of the last level once none is left.</summary>
    public string Description
    {
        get
        {
            var levels = statistics.upgradePerLevel;
            if (levels.Length == 0) return "";
            int i = Math.Min(currentUpgradeIndex, levels.Length - 1);
            return Describe(statistics.upgradeType, levels[i].value, IsMaxed);
        }
    }

    /// <summary>
    /// A level's effect in the player's words. Health levels add up; the other kinds replace the
    /// player's value, so their value is the total the level brings.
    /// </summary>
    public static string Describe(Constants.UpgradeType type, float value, bool bought = false)
    {
        var c = System.Globalization.CultureInfo.InvariantCulture;
        string effect = type switch
        {
            Constants.UpgradeType.HealthBoost => $"+{(int)value} max health",
            Constants.UpgradeType.MovementSpeedBoost => $"Moves {(value * 100f).ToString("0", c)}% faster than at the start",
            Constants.UpgradeType.ReloadTimeBoost => $"Reloads {value.ToString("0", c)}% faster",
            Constants.UpgradeType.DamageBoost => $"Damage ×{(value + 1f).ToString("0.##", c)}",
            Constants.UpgradeType.AdditionalDamage => $"+{(int)value} damage on every bullet",
            _ => "",
        };
        return bought && effect.Length > 0 ? "Now: " + effect : effect;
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
                case Constants.UpgradeType.MovementSpeedBoost: s.MovementSpeed = v * 150f + 150f; break;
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
        SetText(descriptionText, Description);
        OnStateChanged?.Invoke();
    }
}
