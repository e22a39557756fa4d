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
        // Without a usable first choice, the window's own first control: never the top bar's Back.
        var first = firstSelected != null && firstSelected.GetComponent<Selectable>() is { } s && s.IsInteractable() ? firstSelected : FirstUsable(transform);
        if (first != null) EventSystem.Focus(first);
    }

    static GameObject? FirstUsable(Transform t)
    {
        for (int i = 0; i < t.childCount; i++)
        {
            var child = t.GetChild(i).gameObject;
            if (!child.activeSelf) continue;
            if (child.GetComponent<Selectable>() is { navigable: true } s && s.IsInteractable()) return child;
            if (FirstUsable(child.transform) is { } inner) return inner;
        }
        return null;
    }

    public virtual void DisableObject() => gameObject.SetActive(false);
}

/// <summary>The main screen: title, play, upgrades, shop, inventory, statistics.</summary>
public class MainScreenUI : UIWindow { }

/// <summary>The choice between the two levels.</summary>
public class LevelSelectionUI : UIWindow { }
