using Deadwall.Platform;

namespace Deadwall;

/// <summary>A menu window: a scene object shown or hidden as a whole.</summary>
public class UIWindow : Behaviour
{
    /// <summary>Where keyboard and gamepad focus lands when the window opens; none keeps the focus where it is.</summary>
    public GameObject? firstSelected;

    public bool IsActive => gameObject.activeSelf;

    public virtual void EnableObject()
    {
        gameObject.SetActive(true);
        if (firstSelected != null) EventSystem.Focus(firstSelected);
    }

    public virtual void DisableObject() => gameObject.SetActive(false);
}

/// <summary>The main screen: title, play, upgrades, shop, inventory, statistics.</summary>
public class MainScreenUI : UIWindow { }

/// <summary>The choice between the two levels.</summary>
public class LevelSelectionUI : UIWindow { }
