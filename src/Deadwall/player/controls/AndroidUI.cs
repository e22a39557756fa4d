using System.Numerics;
using Deadwall.Art;
using Deadwall.Platform;

namespace Deadwall;

/// <summary>
/// The level's on-screen controls: the movement and shooting joysticks and the level's buttons.
/// The keyboard, mouse and a gamepad drive the same handlers (see docs/controls.md). The
/// touch-style part (the two sticks, Reload and Switch) shows as the on-screen controls setting
/// says: always, never, or automatically, that is until keys or a pad drive, and again once the
/// pointer presses one of them. Hidden, they still answer their keys; the corner buttons always show.
/// </summary>
public class AndroidUI : Behaviour
{
    /// <summary>
    /// The label of the free cash button in Build spells this amount out separately, so change both
    /// together.
    /// </summary>
    public const int FreeCashReward = 1000;
    public const float DestroyWaitTime = 0.05f;

    public FixedJoystick? movementJoystick;
    public FloatingJoystick? shootingJoystick;
    public Button? ReloadButton;
    public Button? SwitchWeaponButton;
    public Button? ShopButton;
    public Button? DestroyButton;
    public Button? SkipRoundButton;
    public Button? ExitButton;
    public Button? freeCashButton;
    /// <summary>The sticks and the round buttons: what the on-screen controls setting shows and hides.</summary>
    public CanvasGroup? touchControls;
    Image? _aimArea;
    bool _touchShown = true;

    public static AndroidUI? Instance { get; private set; }

    /// <summary>
    /// A static reference survives an engine reset, so it is dropped here as well as in OnDestroy.
    /// </summary>
    static AndroidUI() => Engine.Resetting += static () => Instance = null;

    Action? _grantFreeCash;

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        // The check keeps a newer instance: if the next controls have already run Awake,
        // destroying the old ones must not clear their reference.
        if (Instance == this) Instance = null;
    }

    protected override void Start()
    {
        ReloadButton?.onClick.AddListener(OnReload);
        SwitchWeaponButton?.onClick.AddListener(OnSwitchWeapon);
        // The shop button has two listeners: OnShop only plays the click, ToggleShop opens or
        // closes the shop.
        ShopButton?.onClick.AddListener(OnShop);
        ShopButton?.onClick.AddListener(ToggleShop);
        DestroyButton?.onClick.AddListener(OnDestroyBuilding);
        SkipRoundButton?.onClick.AddListener(OnSkipRound);
        ExitButton?.onClick.AddListener(OnExit);
        freeCashButton?.onClick.AddListener(OnFreeCash);
        GameEvents.OnRoundStart.AddListener(this, HideSkip);
        GameEvents.OnRoundEnd.AddListener(this, ShowSkip);
    }

    /// <summary>
    /// Hiding the button also switches off the N key, because Update checks that the button is
    /// active.
    /// </summary>
    void HideSkip() => SkipRoundButton?.gameObject.SetActive(false);
    void ShowSkip() => SkipRoundButton?.gameObject.SetActive(true);

    static Player? ThePlayer => LevelLinks.FindPlayer();

    public void OnReload()
    {
        // Does nothing without a player, and ReloadWeapon itself refuses unless the gun is idle;
        // the click sounds either way.
        ThePlayer?.PlayerShooting?.ReloadWeapon();
        SoundManager.ButtonSound();
    }

    public void OnSwitchWeapon()
    {
        SoundManager.ButtonSound();
        ThePlayer?.Inventory?.SwitchWeapon();
        // Raised after the switch, so listeners that read the current weapon see the new one.
        GameEvents.OnItemChanged.Invoke();
    }

    public void OnShop() => SoundManager.ButtonSound();

    static void ToggleShop() => LevelLinks.Level.ToggleShop();

    public void OnDestroyBuilding() => LevelLinks.Level.StartDestroying();

    public void OnSkipRound() => GameEvents.OnRoundSkip.Invoke();

    public void OnExit()
    {
        SoundManager.ButtonSound();
        LevelLinks.Level.ShowExitPanel();
    }

    public void OnFreeCash()
    {
        // Without an AdsManager in the scene the click has no effect. The cash is granted only by
        // the callback, not by the click itself.
        var ads = GameObject.FindObjectOfType<AdsManager>();
        ads?.PlayRewardedAdd(_grantFreeCash ??= GrantFreeCash);
    }

    static void GrantFreeCash()
    {
        // The wallet is looked up when the callback runs, since the one present at the click may
        // be gone by then. Adding through Cash refreshes the balance text but does not raise
        // CashEventUpdate.
        var w = Wallet.Instance;
        if (w != null) w.Cash += FreeCashReward;
    }

    // Desktop keys and pad buttons press the same buttons, so the click listeners bound by other
    // rooms (the shop's toggle on the shop button) run too.
    protected override void Update()
    {
        // Paused when this frame began (build mode, the open shop, death): the keys belong to those
        // screens, also the Esc that closes one of them in this very frame. The shop reads its own key.
        UpdateTouchControls();
        bool paused = Time.deltaTime == 0f || Time.timeScale == 0f;
        if (paused) return;
        if (Actions.Pressed(InputAction.Reload)) Press(ReloadButton, OnReload);
        if (Actions.Pressed(InputAction.SwitchWeapon)) Press(SwitchWeaponButton, OnSwitchWeapon);
        if (Actions.Pressed(InputAction.Demolish)) Press(DestroyButton, OnDestroyBuilding);
        if (Actions.Pressed(InputAction.SkipBreak) && SkipRoundButton != null && SkipRoundButton.gameObject.activeInHierarchy) Press(SkipRoundButton, OnSkipRound);
        // Pause (Esc, Start) opens the pause menu (level/hud/PauseMenu), whose Leave level leads to the exit panel.
    }

    /// <summary>Whether the touch-style controls show now.</summary>
    public bool TouchControlsShown => touchControls == null || touchControls.alpha > 0f;

    void UpdateTouchControls()
    {
        var play = Settings.Current.Play;
        if (touchControls != null)
        {
            if (play.OnScreenControls == OnScreenControlsMode.Automatic)
            {
                var pressed = Input.GetMouseButtonDown(0) ? EventSystem.hoveredGameObject : null;
                if (pressed != null && pressed.transform.IsChildOf(touchControls.transform)) _touchShown = true;
                else if (Input.anyKeyDown || Actions.DeviceInUse == InputDevice.Gamepad) _touchShown = false;
            }
            bool show = play.OnScreenControls switch
            {
                OnScreenControlsMode.Always => true,
                OnScreenControlsMode.Never => false,
                _ => _touchShown,
            };
            touchControls.alpha = show ? 1f : 0f;
            // Hidden in the automatic mode they still catch the pointer, so using them brings them back;
            // turned off, the pointer goes through to the world.
            touchControls.blocksRaycasts = play.OnScreenControls != OnScreenControlsMode.Never;
        }
        // Aiming by hand, the mouse aims and fires anywhere: the aim area must not take its presses.
        _aimArea ??= shootingJoystick?.GetComponent<Image>();
        if (_aimArea != null) _aimArea.raycastTarget = play.Aiming != AimingMode.ByHand;
    }

    /// <summary>
    /// Clicks the button on behalf of a key. A missing button runs the fallback directly, so keys
    /// work without the canvas; a button that is not interactable blocks the key.
    /// </summary>
    static void Press(Button? button, Action fallback)
    {
        if (button == null) { fallback(); return; }
        if (button.IsInteractable()) button.onClick.Invoke();
    }

    // ---- building the controls canvas ----

    /// <summary>
    /// The controls canvas of a level: the movement stick bottom-left (WASD, left stick), the
    /// floating aim area bottom-right (right stick), and the buttons beside them.
    /// </summary>
    public static AndroidUI Build(Transform? player = null)
    {
        var canvas = Ui.Canvas("Controls", 10);
        var ui = canvas.gameObject.AddComponent<AndroidUI>();
        var touch = Ui.Rect("TouchControls", canvas);
        ui.touchControls = Ui.Group(touch);

        var move = Ui.Joystick<FixedJoystick>(touch, 240, "MovementJoystick");
        move.rectTransform.Place(new Vector2(0, 1), new Vector2(240, 240), new Vector2(70, -70));
        move.keyboardDrive = true;
        move.padDrive = true;
        Skin(move);
        ui.movementJoystick = move;

        var aim = Ui.Joystick<FloatingJoystick>(touch, 220, "ShootingJoystick");
        aim.rectTransform.Place(new Vector2(1, 1), new Vector2(420, 380), new Vector2(-40, -40));
        aim.actions = StickActions.Aim;
        aim.padDrive = true;
        aim.aimOrigin = player;
        Skin(aim);
        ui.shootingJoystick = aim;

        ui.ReloadButton = Round(touch, "Reload", "{Reload}", new Vector2(-480, -60));
        ui.SwitchWeaponButton = Round(touch, "Switch", "{SwitchWeapon}", new Vector2(-480, -200));
        ui.ShopButton = Corner(canvas, "Shop", "{Shop}", new Vector2(-40, 40), ButtonStyle.Primary);
        ui.DestroyButton = Corner(canvas, "Demolish", "{Demolish}", new Vector2(-40, 140), ButtonStyle.Secondary);
        ui.SkipRoundButton = Corner(canvas, "Next round", "{SkipBreak}", new Vector2(-40, 240), ButtonStyle.Success);
        ui.ExitButton = Corner(canvas, "Exit", "", new Vector2(-40, 340), ButtonStyle.Danger);
        ui.freeCashButton = Corner(canvas, "+1000$", "ad", new Vector2(-40, 440), ButtonStyle.Ghost);
        return ui;
    }

    static void Skin(Joystick j)
    {
        // Both sprites are needed: if either is missing, the stick keeps its plain look instead of
        // a half-skinned one.
        if (!GameArt.TryGet("UI_Joystick_Base", out var bgSprite) || !GameArt.TryGet("UI_Joystick_Knob", out var knobSprite)) return;
        var bg = j.background!.GetComponent<Image>()!;
        bg.sprite = bgSprite; bg.color = Rgba.FromBytes(255, 255, 255, 170); bg.outlineWidth = 0;
        var knob = j.handle!.GetComponent<Image>()!;
        knob.sprite = knobSprite; knob.color = Rgba.FromBytes(255, 255, 255, 220); knob.shadowColor = Rgba.clear;
    }

    static Button Round(Component canvas, string label, string key, Vector2 offset)
    {
        // The object's name comes from the label, \"Reload\" giving \"ReloadButton\", so rewording
        // a label renames the object too.
        var b = Ui.Button(canvas, label, ButtonStyle.Secondary, label + "Button", 26);
        b.rectTransform.Place(new Vector2(1, 1), new Vector2(150, 110), offset);
        // Half the height of 110, which makes the ends fully round.
        if (b.targetGraphic is Image img) img.cornerRadius = 55;
        KeyHint(b, key, ButtonStyle.Secondary);
        return b;
    }

    static Button Corner(Component canvas, string label, string key, Vector2 offset, ButtonStyle style)
    {
        var b = Ui.Button(canvas, label, style, label + "Button", 28);
        b.rectTransform.Place(new Vector2(1, 0), new Vector2(250, 80), offset);
        KeyHint(b, key, style);
        return b;
    }

    // Grey vanishes on the coloured buttons: there the hint is a dark ink of the button's own colour.
    static readonly Rgba HintOnColour = Rgba.FromBytes(0, 0, 0, 150);

    /// <summary>The key in the button's corner; <c>{Action}</c> follows that action's binding for the device in use.</summary>
    static void KeyHint(Button b, string key, ButtonStyle style)
    {
        bool coloured = style is ButtonStyle.Primary or ButtonStyle.Success or ButtonStyle.Danger;
        var hint = Ui.Label(b, key, 18, TextAnchor.UpperRight, coloured ? HintOnColour : UiTheme.TextDim, FontStyle.Bold, "KeyHint");
        hint.rectTransform.Stretch(8, 4, 10, 4);
        hint.raycastTarget = false;
        if (key.Contains('{')) ActionHint.On(hint, key);
    }
}
