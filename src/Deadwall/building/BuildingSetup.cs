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
/// Fits the build-mode bar to the mode that runs and the device in use: its title, its key line (from
/// the bindings in force), and the Undo and Accept buttons, which mean nothing while demolishing.
/// </summary>
public sealed class BuildModeHint : Behaviour
{
    public BuildingSystem? building;
    public CanvasManager? canvas;
    public const string BuildTitle = "Build mode", DestroyTitle = "Demolish";
    Constants.BuildingState shown = Constants.BuildingState.NotActive;
    InputDevice shownFor;
    ActionBindings? shownSet;
    int shownBindings = -1;

    protected override void Update()
    {
        if (building == null) return;
        var state = building.State;
        if (state == Constants.BuildingState.NotActive)
        {
            shown = state;
            return;
        }
        var device = Actions.DeviceInUse;
        var set = Actions.Bindings;
        if (state == shown && device == shownFor && set == shownSet && set.Version == shownBindings) return;
        canvas ??= GameObject.FindObjectOfType<CanvasManager>(true);
        if (canvas == null) return;
        (shown, shownFor, shownSet, shownBindings) = (state, device, set, set.Version);
        bool build = state == Constants.BuildingState.Building;
        if (canvas.buildingModeText != null) canvas.buildingModeText.text = build ? BuildTitle : DestroyTitle;
        if (canvas.buildingModeHint != null) canvas.buildingModeHint.text = KeyLine(build, device);
        canvas._resetBuildingModeButton?.gameObject.SetActive(build);
        canvas._acceptBuildingModeButton?.gameObject.SetActive(build);
    }

    /// <summary>The bar's key line: how to move the ghost and what each control does, in the device's own keys.</summary>
    public static string KeyLine(bool build, InputDevice device)
    {
        string move = device == InputDevice.Gamepad ? Key(InputAction.GhostUp, device) : Key(InputAction.GhostUp, device) + Key(InputAction.GhostLeft, device) + Key(InputAction.GhostDown, device) + Key(InputAction.GhostRight, device);
        string place = Key(InputAction.BuildPlace, device, second: device == InputDevice.KeyboardMouse);
        string leave = Key(InputAction.BuildLeave, device);
        // A key and its word never part at a line break (no-break spaces): at large text the line wraps.
        return build
            ? $"{move}\u00A0move · {place}\u00A0place · {Key(InputAction.BuildAccept, device)}\u00A0accept\n{Key(InputAction.BuildUndo, device)}\u00A0undo · {leave}\u00A0cancel"
            : $"{move}\u00A0move · {place}\u00A0remove a wall or tower\n{leave}\u00A0cancel";
    }

    // With the mouse the place control is a click; the keyboard's own (Enter) is the one worth naming.
    static string Key(InputAction a, InputDevice d, bool second = false)
    {
        string name = "";
        if (second)
        {
            var b = Actions.Bindings.Get(a, d, 1);
            if (!b.IsNone) name = b.DisplayName;
        }
        if (name.Length == 0) name = Actions.Hint(a, d);
        if (name.Length == 0) name = "—";
        return $"<b>{name}</b>";
    }
}
