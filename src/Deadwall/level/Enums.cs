namespace Deadwall;

// The numbers are stored in authored data and scene settings: never renumber.

public enum TowerType
{
    Pistol = 0,
    Rifle = 1,
    Sniper = 2,
    UZI = 3,
    Rocket = 4,
    Minigun = 5,
}

/// <summary>Wall kinds from weakest to strongest.</summary>
public enum WallType
{
    Dirt = 0,
    Sand = 1,
    Wodden = 2,
    Stone = 3,
    Granite = 4,
    Diamond = 5,
}

public enum WeaponSlotType
{
    Main = 0,
    Secondary = 1,
}

/// <summary>Shown to the player by name.</summary>
public enum ItemRarity
{
    Common = 0,
    Uncommon = 1,
    Epic = 2,
    Legendary = 3,
}

public enum EquipmentType
{
    Head = 0,
    Body = 1,
    Legs = 2,
    Arms = 3,
}

/// <summary>Whether a kind is a boss is its record's choice, not the value's.</summary>
public enum ZombieType
{
    Regular = 0,
    Sprinter = 1,
    Tank = 2,
    KnifeZombie = 3,
    OneLegZombie = 4,
    Policeman = 5,
    Acid = 6,
    Explosive = 7,
    RegularBoss = 8,
    DemonBoss = 9,
}

/// <summary>Kind of zombie hit box; a head hit deals double damage.</summary>
public enum BodyElement
{
    Body = 0,
    Head = 1,
}

public enum GameTimeState
{
    Default = 0,
    Paused = 1,
    Slowed = 2,
}
