using Deadwall.Platform;

namespace Deadwall;

/// <summary>
/// What the level scene adds for building and the shop: build mode on the player with its pointer
/// marker, the shop panel with its offers, and the build-mode hint line.
/// </summary>
public static class BuildingSetup
{
    public sealed class Installed
    {
        public BuildingSystem building = null!;
        public Shop shop = null!;
    }

    public static Installed Install(GameObject player)
    {
        var building = player.AddComponent<BuildingSystem>();
        building.pointer = Defences.PointerTemplate.Instantiate().transform;
        var shop = ShopView.BuildPanel();
        new GameObject("BuildModeHint").AddComponent<BuildModeHint>().building = building;
        // The on-screen demolish and shop buttons (and their keys) reach build mode and the shop here.
        LevelLinks.StartDestroying = () => building.SetBuildingState(Constants.BuildingState.Destroying);
        LevelLinks.ToggleShop = () => Shop.Instance?.ToggleVisibility();
        return new Installed { building = building, shop = shop };
    }
}

/// <summary>The controls line shown at the top of the screen while build or demolition mode runs.</summary>
public sealed class BuildModeHint : Behaviour
{
    public BuildingSystem? building;
    const string BuildText = "BUILD  ·  Left click / A: place   ·   Z: undo   ·   Enter / Y: accept   ·   Esc / right click: leave";
    const string DestroyText = "DEMOLISH  ·  Left click / A: remove a wall or tower   ·   Esc / right click: leave";

    protected override void OnEnable() => RenderHooks.Add(RenderHooks.Interface, Draw);
    protected override void OnDisable() => RenderHooks.Remove(Draw);

    void Draw()
    {
        if (building == null || building.State == Constants.BuildingState.NotActive) return;
        var text = building.State == Constants.BuildingState.Building ? BuildText : DestroyText;
        ImmediateDraw.Text(text, 40, 1020, 28, Rgba.FromBytes(236, 238, 242));
    }
}
