namespace Deadwall.Platform;

/// <summary>
/// Every action the player can bind. The engine only maps inputs to these names; what an action does
/// is up to the code that asks <see cref="Actions"/> about it. The names are written in
/// <c>settings.json</c>, so a renamed action loses the player's binding: add, never rename.
/// </summary>
public enum InputAction
{
    // In a level
    MoveUp, MoveDown, MoveLeft, MoveRight,
    AimUp, AimDown, AimLeft, AimRight,
    Fire, Reload, SwitchWeapon, MainWeapon, SecondaryWeapon,
    Shop, Demolish, SkipBreak, Pause,
    // Build mode and demolish mode
    BuildPlace, BuildUndo, BuildAccept, BuildLeave,
    GhostUp, GhostDown, GhostLeft, GhostRight,
    // Menus and panels
    NavigateUp, NavigateDown, NavigateLeft, NavigateRight,
    Submit, Cancel, FocusNext,
    PreviousTab, NextTab,
    // Everywhere
    ControlsOverlay, Fullscreen,
}

/// <summary>
/// Where an action is read. Two actions of one context that share an input are a conflict; actions of
/// different contexts may share one (Esc pauses a level, leaves build mode and closes a window), except
/// that a <see cref="Global"/> action is read everywhere and so conflicts with every other.
/// </summary>
public enum ActionContext { Level, Build, Menu, Global }

/// <summary>The fixed facts of one action: its name on the controls page, its context and its default bindings.</summary>
public sealed record ActionInfo(InputAction Action, string Label, ActionContext Context, InputBinding[] Keyboard, InputBinding[] Gamepad);

/// <summary>The table of actions with the default keys (the controls the game shipped with, see docs/controls.md).</summary>
public static class ActionCatalogue
{
    public const int SlotsPerDevice = 2;

    public static readonly int Count = Enum.GetValues<InputAction>().Length;

    static InputBinding K(Key k) => InputBinding.OfKey(k);
    static InputBinding Alt(Key k) => InputBinding.OfKey(k, Key.LeftAlt);
    static InputBinding M(int b) => InputBinding.OfMouse(b);
    static InputBinding P(GamepadButton b) => InputBinding.OfPad(b);
    static InputBinding Ax(GamepadAxis a, int sign) => InputBinding.OfAxis(a, sign);
    static InputBinding[] Of(params InputBinding[] b) => b;
    static readonly InputBinding[] Nothing = Array.Empty<InputBinding>();

    static readonly ActionInfo[] table = Build();

    static ActionInfo[] Build()
    {
        const ActionContext L = ActionContext.Level, B = ActionContext.Build, U = ActionContext.Menu, G = ActionContext.Global;
        var all = new[]
        {
            new ActionInfo(InputAction.MoveUp, "Move up", L, Of(K(Key.W), K(Key.Up)), Of(Ax(GamepadAxis.LeftY, -1))),
            new ActionInfo(InputAction.MoveDown, "Move down", L, Of(K(Key.S), K(Key.Down)), Of(Ax(GamepadAxis.LeftY, 1))),
            new ActionInfo(InputAction.MoveLeft, "Move left", L, Of(K(Key.A), K(Key.Left)), Of(Ax(GamepadAxis.LeftX, -1))),
            new ActionInfo(InputAction.MoveRight, "Move right", L, Of(K(Key.D), K(Key.Right)), Of(Ax(GamepadAxis.LeftX, 1))),
            new ActionInfo(InputAction.AimUp, "Aim up", L, Nothing, Of(Ax(GamepadAxis.RightY, -1))),
            new ActionInfo(InputAction.AimDown, "Aim down", L, Nothing, Of(Ax(GamepadAxis.RightY, 1))),
            new ActionInfo(InputAction.AimLeft, "Aim left", L, Nothing, Of(Ax(GamepadAxis.RightX, -1))),
            new ActionInfo(InputAction.AimRight, "Aim right", L, Nothing, Of(Ax(GamepadAxis.RightX, 1))),
            new ActionInfo(InputAction.Fire, "Fire", L, Of(M(0)), Of(Ax(GamepadAxis.RightTrigger, 1))),
            new ActionInfo(InputAction.Reload, "Reload", L, Of(K(Key.R)), Of(P(GamepadButton.X))),
            new ActionInfo(InputAction.SwitchWeapon, "Switch weapon", L, Of(K(Key.Q)), Of(P(GamepadButton.Y))),
            new ActionInfo(InputAction.MainWeapon, "Main weapon", L, Of(K(Key.Alpha1)), Nothing),
            new ActionInfo(InputAction.SecondaryWeapon, "Secondary weapon", L, Of(K(Key.Alpha2)), Nothing),
            new ActionInfo(InputAction.Shop, "Level shop", L, Of(K(Key.Tab), K(Key.B)), Of(P(GamepadButton.Select))),
            new ActionInfo(InputAction.Demolish, "Demolish", L, Of(K(Key.X)), Nothing),
            new ActionInfo(InputAction.SkipBreak, "Next round", L, Of(K(Key.N)), Nothing),
            new ActionInfo(InputAction.Pause, "Pause", L, Of(K(Key.Escape)), Of(P(GamepadButton.Start))),
            new ActionInfo(InputAction.BuildPlace, "Place / demolish", B, Of(M(0), K(Key.Enter)), Of(P(GamepadButton.A))),
            new ActionInfo(InputAction.BuildUndo, "Undo placement", B, Of(K(Key.Z)), Of(P(GamepadButton.X))),
            new ActionInfo(InputAction.BuildAccept, "Accept placements", B, Of(K(Key.Space)), Of(P(GamepadButton.Y))),
            new ActionInfo(InputAction.BuildLeave, "Leave build mode", B, Of(K(Key.Escape), M(1)), Of(P(GamepadButton.B))),
            new ActionInfo(InputAction.GhostUp, "Ghost up", B, Of(K(Key.W), K(Key.Up)), Of(Ax(GamepadAxis.LeftY, -1))),
            new ActionInfo(InputAction.GhostDown, "Ghost down", B, Of(K(Key.S), K(Key.Down)), Of(Ax(GamepadAxis.LeftY, 1))),
            new ActionInfo(InputAction.GhostLeft, "Ghost left", B, Of(K(Key.A), K(Key.Left)), Of(Ax(GamepadAxis.LeftX, -1))),
            new ActionInfo(InputAction.GhostRight, "Ghost right", B, Of(K(Key.D), K(Key.Right)), Of(Ax(GamepadAxis.LeftX, 1))),
            new ActionInfo(InputAction.NavigateUp, "Focus up", U, Of(K(Key.Up)), Of(P(GamepadButton.DpadUp))),
            new ActionInfo(InputAction.NavigateDown, "Focus down", U, Of(K(Key.Down)), Of(P(GamepadButton.DpadDown))),
            new ActionInfo(InputAction.NavigateLeft, "Focus left", U, Of(K(Key.Left)), Of(P(GamepadButton.DpadLeft))),
            new ActionInfo(InputAction.NavigateRight, "Focus right", U, Of(K(Key.Right)), Of(P(GamepadButton.DpadRight))),
            new ActionInfo(InputAction.Submit, "Press", U, Of(K(Key.Enter), K(Key.Space)), Of(P(GamepadButton.A))),
            new ActionInfo(InputAction.Cancel, "Back", U, Of(K(Key.Escape)), Of(P(GamepadButton.B))),
            new ActionInfo(InputAction.FocusNext, "Next control", U, Of(K(Key.Tab)), Nothing),
            new ActionInfo(InputAction.PreviousTab, "Previous tab", U, Of(K(Key.PageUp)), Of(P(GamepadButton.LeftBumper))),
            new ActionInfo(InputAction.NextTab, "Next tab", U, Of(K(Key.PageDown)), Of(P(GamepadButton.RightBumper))),
            new ActionInfo(InputAction.ControlsOverlay, "Controls help", G, Of(K(Key.F1)), Nothing),
            new ActionInfo(InputAction.Fullscreen, "Fullscreen", G, Of(K(Key.F11), Alt(Key.Enter)), Nothing),
        };
        if (all.Length != Count) throw new InvalidOperationException("Every input action needs one row in the action catalogue.");
        var byAction = new ActionInfo[Count];
        foreach (var a in all) byAction[(int)a.Action] = a;
        return byAction;
    }

    public static ActionInfo Info(InputAction a) => table[(int)a];
    public static IReadOnlyList<ActionInfo> All => table;
}
