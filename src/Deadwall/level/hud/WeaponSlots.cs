using Deadwall.Platform;

namespace Deadwall;

/// <summary>The HUD's two weapon slots.</summary>
public sealed class WeaponSlots : Behaviour
{
    public WeaponSlot? mainWeapon;
    public WeaponSlot? secondaryWeapon;

    /// <summary>Called by the inventory at the end of its own initialisation.</summary>
    public void Initalize()
    {
        mainWeapon?.SetType(WeaponSlotType.Main);
        secondaryWeapon?.SetType(WeaponSlotType.Secondary);
        mainWeapon?.Initalize();
        secondaryWeapon?.Initalize();
    }
}

/// <summary>One weapon slot: the weapon's icon and ammunition, bright when it is the current weapon.</summary>
public sealed partial class WeaponSlot : Behaviour
{
    public const float selectedAlpha = 1.0f;
    public const float notSelectedAlpha = 0.3f;
    /// <summary>The slot asked for while the gun reloads: it comes into hand when the reload ends.</summary>
    public const float pendingAlpha = 0.65f;
    public const float invisibleAlpha = 0.0f;

    public WeaponSlotType type;
    public Image? weaponImage;
    public Text? ammunitionText;
    public CanvasGroup? canvasGroup;
    Action? newUpdate;

    public void Initalize()
    {
        canvasGroup = Ui.Group(transform);
        newUpdate ??= NewUpdate;
        GameEvents.OnItemChanged.AddListener(this, newUpdate);
        GameEvents.OnItemChanged.Invoke();
    }

    public void SetType(WeaponSlotType slotType) => type = slotType;

    public float Alpha => canvasGroup?.alpha ?? 1f;

    void SetAlpha(float alpha)
    {
        if (canvasGroup != null) canvasGroup.alpha = alpha;
    }
}
