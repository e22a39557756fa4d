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
        return new Installed { building = building, shop = shop };
    }
}

/// <summary>
/// Fits the build-mode bar to the mode that runs: its title and key line, and the Undo and Accept
/// buttons, which mean nothing while demolishing.
/// </summary>
public sealed class BuildModeHint : Behaviour
{
    public BuildingSystem? building;
    public CanvasManager? canvas;
    public const string BuildTitle = "Build mode", DestroyTitle = "Demolish";
    /// <summary>The key lines; each <c>{Action}</c> shows that action's binding for the device in use.</summary>
    public const string BuildText = "<b>{BuildPlace}</b> place · <b>{BuildAccept}</b> accept\n<b>{BuildUndo}</b> undo · <b>{BuildLeave}</b> done";
    public const string DestroyText = "<b>{BuildPlace}</b> a wall or tower to remove it\n<b>{BuildLeave}</b> done";
    Constants.BuildingState shown = Constants.BuildingState.NotActive;

    protected override void Update()
    {
        if (building == null) return;
        var state = building.State;
        if (state == shown || state == Constants.BuildingState.NotActive) return;
        canvas ??= GameObject.FindObjectOfType<CanvasManager>(true);
        if (canvas == null) return;
        shown = state;
        bool build = state == Constants.BuildingState.Building;
        if (canvas.buildingModeText != null) canvas.buildingModeText.text = build ? BuildTitle : DestroyTitle;
        if (canvas.buildingModeHint != null) ActionHint.On(canvas.buildingModeHint, build ? BuildText : DestroyText);
        canvas._resetBuildingModeButton?.gameObject.SetActive(build);
        canvas._acceptBuildingModeButton?.gameObject.SetActive(build);
    }
}
