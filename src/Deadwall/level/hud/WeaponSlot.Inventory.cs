namespace Deadwall;

// The slot's reading of the player's weapon inventory.
public sealed partial class WeaponSlot
{
    public void NewUpdate() { }
}
