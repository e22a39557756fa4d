// Record fields are filled by the asset reader from the JSON files.
#pragma warning disable CS0649

namespace Deadwall;

/// <summary>One tower kind.</summary>
public class TowerStatistics : CreatureStatistics
{
    public TowerType towerType;
    public SpriteRef towerSprite;
    public SpriteRef barrelSprite;
    public int damage;
    /// <summary>Search radius and firing distance, world units.</summary>
    public float range;
    public float shootDelay;
    /// <summary>Shots before the tower is spent.</summary>
    public int ammunition;
    public bool HasExplosiveBullet;
    public int cost;
}

/// <summary>One wall kind.</summary>
public class WallStatistics : CreatureStatistics
{
    private WallType wallType;
    private SpriteRef sprite;
    private int cost;

    public WallType WallType => wallType;
    public SpriteRef Sprite => sprite;
    public int Cost => cost;
}
