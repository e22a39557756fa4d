/*
 * Builds the upgrade screen and switches its tabs. Initalize wires the tab buttons, creates one
 * button per upgrade type in the container of its category, selects the cash tab and leaves the
 * window hidden, so it first opens on that tab. It must run only once, as a repeat would add
 * listeners and buttons again.
 */
using Deadwall.Platform;
using UpgradeCategory = Deadwall.PlayerUpgrades.UpgradeCategory;
using UpgradeType = Deadwall.PlayerUpgrades.UpgradeType;

namespace Deadwall;

/// <summary>The upgrade tree: one button per upgrade, grouped by category into four tabs.</summary>
public class UpgradesUI : UIWindow
{
    public Prefab upgradeButton = null!;
    public Button playerButton = null!, cashButton = null!, wallButton = null!, towerButton = null!;
    public RectTransform playerUpgrades = null!, cashUpgrades = null!, wallUpgrades = null!, towerUpgrades = null!;
    public RectTransform? lastTransform;

    /// <summary>Tab buttons light up while their group is shown.</summary>
    public Rgba tabNormal = UiTheme.PanelRaised, tabSelected = UiTheme.Accent;

    readonly List<UpgradeButton> buttons = new();
    public IReadOnlyList<UpgradeButton> Buttons => buttons;

    public void Initalize()
    {
        playerButton.onClick.AddListener(() => ShowTab(playerUpgrades));
        cashButton.onClick.AddListener(() => ShowTab(cashUpgrades));
        wallButton.onClick.AddListener(() => ShowTab(wallUpgrades));
        towerButton.onClick.AddListener(() => ShowTab(towerUpgrades));

        // Steps through the enum by one, so the values after None must run without gaps up to
        // LastUpgradeType: a value with no record throws.
        for (var type = UpgradeType.None + 1; type <= PlayerUpgrades.LastUpgradeType; type++)
        {
            var record = PlayerUpgrades.GetUpgrade(type) ?? throw PlayerUpgrades.MissingRecord(type);
            var go = upgradeButton.Instantiate(ContainerOf(record.upgradeCategory).transform);
            go.name = PlayerUpgrades.EnumToString(type);
            var button = go.GetComponent<UpgradeButton>()!;
            // Set before Initalize, which uses it to find the record.
            button.UpgradeType = type;
            button.Initalize();
            go.transform.localScale = System.Numerics.Vector2.One;
            buttons.Add(button);
        }

        lastTransform = cashUpgrades;
        ShowTab(cashUpgrades);
        DisableObject();
    }

    /// <summary>
    /// A category not named here lands in the tower group without an error.
    /// </summary>
    RectTransform ContainerOf(UpgradeCategory category) => category switch
    {
        UpgradeCategory.Player => playerUpgrades,
        UpgradeCategory.Wall => wallUpgrades,
        UpgradeCategory.Cash => cashUpgrades,
        _ => towerUpgrades,
    };

    /// <summary>Shows one group and hides the other three.</summary>
    public void ShowTab(RectTransform container)
    {
        lastTransform = container;
        // Each call compares its own group with the container, so passing one that is none of the
        // four hides them all.
        Show(playerButton, playerUpgrades, container);
        Show(cashButton, cashUpgrades, container);
        Show(wallButton, wallUpgrades, container);
        Show(towerButton, towerUpgrades, container);
    }

    /// <summary>
    /// The tab's graphic and label are optional; without them only the group's visibility changes.
    /// </summary>
    void Show(Button tab, RectTransform group, RectTransform shown)
    {
        bool on = group == shown;
        group.gameObject.SetActive(on);
        if (tab.targetGraphic != null) tab.targetGraphic.color = on ? tabSelected : tabNormal;
        var label = Ui.LabelOf(tab);
        if (label != null) label.color = on ? UiTheme.TextOnAccent : UiTheme.Text;
    }
}
