namespace Deadwall;

/// <summary>An upgrade of the level shop, bought level by level.</summary>
public class InGameUpgrade : DataAsset
{
    public Constants.UpgradeType upgradeType;
    public string upgradeName = "";
    public SpriteRef icon;
    /// <summary>At least one level; each level's value is a total, not an increment.</summary>
    public UpgradePerLevel[] upgradePerLevel = Array.Empty<UpgradePerLevel>();
}

public struct UpgradePerLevel
{
    public int cost;
    public float value;

    public UpgradePerLevel(int cost, float value)
    {
        this.cost = cost;
        this.value = value;
    }
}

/// <summary>One node of the persistent upgrade tree.</summary>
public class Upgrade : EditableObject
{
    public SpriteRef icon;
    public PlayerUpgrades.UpgradeType upgradeType;
    public PlayerUpgrades.UpgradeCategory upgradeCategory;
    /// <summary>Price in gems.</summary>
    public int cost;
    public int value;
    public string description = "";
}
