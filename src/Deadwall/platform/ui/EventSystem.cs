using System.Numerics;

namespace Deadwall.Platform;

/// <summary>
/// Routes the pointer and the navigation keys to the interface, once per frame before Update.
/// The topmost raycast target under the pointer (see <see cref="UiSystem.Raycast"/>) decides who
/// gets hover, press, drag, click and wheel: the nearest object at or above it with a handler.
/// A click needs the press and the release on the same handler and no drag in between.
/// Keyboard and gamepad: Tab and Shift+Tab walk the widgets in reading order, the arrows and the
/// d-pad (and the left stick in menus) move the focus by direction, Enter/Space or A presses the
/// focused widget, Escape or B goes back (the focused widget's cancel handler, else the topmost
/// visible back button). While a <see cref="ModalPanel"/> shows, all of that stays inside the
/// topmost one: the topmost thing on screen closes first and the focus never slips behind it.
/// </summary>
public static class EventSystem
{
    public const float DragThreshold = 10f;
    const float RepeatDelay = 0.4f, RepeatInterval = 0.12f;

    static readonly PointerEventData data = new();
    static bool pressActive, pressOverUi, releasedOverUi, dragging, overUi;
    static GameObject? pressObject, dragObject;
    static GameObject? selected;
    static Vector2 heldDirection;
    static float nextRepeat;
    // The keys or a pad were touched last, or no pointer has been used yet.
    static bool keysLastUsed = true;
    static int cancelPressedFrame = -1, cancelUsedFrame = -1;
    static GameObject? selectedLastFrame;
    // Where the focused widget was last laid out; when it stops being usable (an item sold, a slot
    // emptied, a button disabled) the focus goes to its nearest neighbour instead of vanishing.
    static Rect selectedRect, lostRect;
    static bool hasSelectedRect, lostPending, lostVisible;
    // What had the focus before the last change, and where it was: a panel's opener may focus the
    // panel's likely choice in the same frame, before the panel is seen to open.
    static GameObject? previous;
    static Rect previousRect;
    static bool hasPreviousRect;
    // The layout pass in force when the focus last moved: a widget focused by a click handler was made
    // after this frame's layout (a window that opened), so it can only be judged at the next one.
    static int selectedStamp = -1;

    // The panels that took the focus, bottom first, with where the focus was before each.
    struct ModalFocus
    {
        public ModalPanel panel;
        public GameObject? before;
        public bool beforeVisible, hasBeforeRect;
        public Rect beforeRect;
        /// <summary>The panel that was on top when this one opened (null: the screen itself), where <see cref="before"/> lives.</summary>
        public ModalPanel? under;
    }
    static readonly List<ModalFocus> modalFocus = new();

    /// <summary>Escape or B went down in this frame and the interface used it (closed something, skipped a break).</summary>
    public static bool cancelUsed => cancelUsedFrame == Time.frameCount;

    /// <summary>
    /// Escape or B went down in this frame and nothing on screen used it, so game code may give it its
    /// own meaning (a level pauses, the main menu asks to quit). Read it in Update.
    /// </summary>
    public static bool cancelUnused => cancelPressedFrame == Time.frameCount && cancelUsedFrame != Time.frameCount;

    /// <summary>Marks this frame's Escape / B as used, so nothing else acts on it.</summary>
    public static void UseCancel() => cancelUsedFrame = Time.frameCount;

    /// <summary>Focus ring shown: the focus came from the keyboard or a gamepad, not the mouse.</summary>
    public static bool focusVisible { get; private set; }

    /// <summary>Where navigation starts when nothing has the focus; the first widget in reading order otherwise.</summary>
    public static GameObject? firstSelectedGameObject { get; set; }

    public static GameObject? currentSelectedGameObject => selected != null && !selected.IsDestroyed ? selected : null;

    /// <summary>The object under the pointer that last got an enter event.</summary>
    public static GameObject? hoveredGameObject => data.pointerEnter;

    /// <summary>
    /// True when the pointer is over a raycast target of the interface, or a press that began on the
    /// interface is held or was released in this frame — so game code ignores clicks meant for widgets.
    /// </summary>
    public static bool IsPointerOverGameObject() => overUi || (pressActive && pressOverUi) || releasedOverUi;

    /// <summary>The focus ring is up, so the arrow keys belong to navigation rather than to movement.</summary>
    public static bool keyboardNavigationActive => focusVisible && currentSelectedGameObject != null;

    /// <summary>
    /// Tab (and Shift+Tab) move the focus. A scene that gives Tab another job (a level's shop
    /// key) turns it off; every scene change turns it back on.
    /// </summary>
    public static bool tabNavigates = true;

    static EventSystem() => SceneManager.SceneUnloading += static () =>
    {
        tabNavigates = true;
        firstSelectedGameObject = null;
        hasSelectedRect = lostPending = hasPreviousRect = false; // a widget of the next scene is no neighbour of this one's
        previous = null;
    };

    internal static void ResetState()
    {
        tabNavigates = true;
        pressActive = pressOverUi = releasedOverUi = dragging = overUi = false;
        pressObject = dragObject = selected = null;
        data.pointerEnter = data.pointerPress = data.pointerDrag = null;
        data.dragging = false;
        focusVisible = false;
        firstSelectedGameObject = null;
        heldDirection = Vector2.Zero;
        keysLastUsed = true; // until a pointer is used, the player is taken to be on the keys
        cancelPressedFrame = cancelUsedFrame = -1;
        selectedLastFrame = previous = null;
        selectedStamp = -1;
        hasSelectedRect = lostPending = lostVisible = hasPreviousRect = false;
        modalFocus.Clear();
    }

    public static void SetSelectedGameObject(GameObject? go) => SetSelectedGameObject(go, false);

    /// <summary>
    /// Moves the focus to <paramref name="go"/>, showing it when the player was using the keys or a pad
    /// (a window opened with a click takes the focus quietly; the first key press shows it).
    /// </summary>
    public static void Focus(GameObject? go) => SetSelectedGameObject(go, fromPointer: !keysLastUsed);

    internal static void SetSelectedGameObject(GameObject? go, bool fromPointer)
    {
        if (go != selected && selected != null && !selected.IsDestroyed)
        {
            previous = selected;
            var rt = selected.GetComponent<RectTransform>();
            hasPreviousRect = rt != null && rt.IsLaidOut;
            if (hasPreviousRect) previousRect = rt!.screenRect;
        }
        selected = go;
        selectedStamp = UiSystem.LayoutStamp;
        focusVisible = go != null && !fromPointer;
        if (go != null && focusVisible) RevealInScrollViews(go);
    }

    // ---- the frame ----

    /// <summary>
    /// True while something drawn over the interface owns the input (the sponsor break, also in the
    /// frame it ends): widgets get no pointer or keys and the game is told the pointer is taken.
    /// </summary>
    public static bool InputBlocked => RewardedAds.IsShowing || RewardedAds.HeldInputThisFrame;

    internal static void Process()
    {
        if (InputBlocked)
        {
            Block();
            return;
        }
        bool keysBefore = keysLastUsed;
        NoteDevice();
        var pos = Input.mousePosition;
        var hit = UiSystem.Raycast(pos);
        var hitGo = hit?.gameObject;
        overUi = hit != null;
        releasedOverUi = false;
        data.delta = Input.mouseDelta;
        data.position = pos;
        data.button = 0;

        if (hitGo != data.pointerEnter) EnterExit(hitGo);

        if (Input.GetMouseButtonDown(0)) PressBegin(hitGo);
        if (pressActive) Drag();
        if (pressActive && Input.GetMouseButtonUp(0)) Release(hitGo);
        if (pressActive && !Input.GetMouseButton(0)) Release(hitGo); // missed release (focus loss)

        float wheel = Input.mouseWheel;
        if (wheel != 0 && hitGo != null)
        {
            data.scrollDelta = wheel;
            Execute<IScrollHandler>(GetEventHandler<IScrollHandler>(hitGo), static (h, e) => h.OnScroll(e));
            data.scrollDelta = 0;
        }

        TrackModals();
        Navigate(keysBefore);
        selectedLastFrame = currentSelectedGameObject;
        var laid = selectedLastFrame?.GetComponent<RectTransform>();
        hasSelectedRect = laid != null && laid.IsLaidOut; // not yet laid out: no place to remember
        if (hasSelectedRect) selectedRect = laid!.screenRect;
    }

    static void NoteDevice()
    {
        if (Input.GetMouseButtonDown(0) || Input.GetMouseButtonDown(1)) keysLastUsed = false;
        else if (Input.anyKeyDown) keysLastUsed = true;
        else
            for (int b = 1; b < InputState.GamepadButtonCount; b++)
                if (Input.GetGamepadButtonDown((GamepadButton)b)) { keysLastUsed = true; break; }
    }

    // ---- modal panels ----

    static RectTransform? Scope => UiSystem.TopModal?.rectTransform;

    /// <summary>Laid out inside the topmost modal panel, or anywhere when none shows.</summary>
    static bool InScope(RectTransform rt)
    {
        var scope = Scope;
        return scope == null || (rt.nodeIndex >= scope.nodeIndex && rt.nodeIndex < scope.subtreeEnd);
    }

    static bool Inside(GameObject go, ModalPanel panel) => !go.IsDestroyed && go.transform.IsChildOf(panel.transform);

    /// <summary>A panel that opens takes the focus; one that closes gives it back to where it was.</summary>
    static void TrackModals()
    {
        var top = UiSystem.TopModal;
        ModalFocus carried = default;
        bool carry = false;
        for (int i = modalFocus.Count - 1; i >= 0; i--)
        {
            var entry = modalFocus[i];
            if (!entry.panel.IsDestroyed && entry.panel.isShowing) continue;
            modalFocus.RemoveAt(i);
            var cur = currentSelectedGameObject;
            if (cur != null && !Inside(cur, entry.panel)) continue; // the focus already moved on
            if (top != entry.under)
            {
                // Another panel took over in the same frame (the pause menu's Leave level opening the
                // exit panel): it takes the focus, and the focus from before goes back when it closes.
                SetSelectedGameObject(null);
                (carried, carry) = (entry, true);
                continue;
            }
            var back = entry.before?.GetComponent<Selectable>();
            if (back == null || !IsNavigable(back)) back = entry.hasBeforeRect ? Nearest(entry.beforeRect) : null; // what opened it went away (an item sold)
            if (back != null) SetSelectedGameObject(back.gameObject, !entry.beforeVisible);
            else SetSelectedGameObject(null);
        }
        if (top == null || (modalFocus.Count > 0 && modalFocus[^1].panel == top)) return;
        var now = currentSelectedGameObject;
        bool inside = now != null && Inside(now, top);
        // Code that opened the panel may have focused its likely choice already; remember what had the focus before.
        var opened = new ModalFocus
        {
            panel = top, before = now, beforeVisible = focusVisible, hasBeforeRect = now != null && hasSelectedRect, beforeRect = selectedRect,
            under = modalFocus.Count > 0 ? modalFocus[^1].panel : null,
        };
        if (carry) (opened.before, opened.beforeVisible, opened.hasBeforeRect, opened.beforeRect) = (carried.before, carried.beforeVisible, carried.hasBeforeRect, carried.beforeRect);
        else if (inside)
        {
            if (previous != null && !Inside(previous, top)) (opened.before, opened.hasBeforeRect, opened.beforeRect) = (previous, hasPreviousRect, previousRect);
            else (opened.before, opened.hasBeforeRect) = (selectedLastFrame, false);
        }
        modalFocus.Add(opened);
        if (inside) return;
        var first = top.firstSelected?.GetComponent<Selectable>();
        if (first == null || !IsNavigable(first)) first = NextInReadingOrder(null, 1);
        if (first != null) SetSelectedGameObject(first.gameObject, !keysLastUsed);
        else SetSelectedGameObject(null);
    }

    /// <summary>Lets go of the pointer without a click and leaves whatever was hovered.</summary>
    static void Block()
    {
        if (pressActive)
        {
            data.eligibleForClick = false;
            Release(null);
        }
        if (data.pointerEnter != null) EnterExit(null);
        overUi = true;
        releasedOverUi = false;
        heldDirection = Vector2.Zero;
    }

    static void EnterExit(GameObject? target)
    {
        var old = data.pointerEnter;
        Transform? common = null;
        if (old != null && !old.IsDestroyed && target != null)
            for (var t = old.transform; t != null; t = t.parent)
                if (target.transform.IsChildOf(t)) { common = t; break; }
        if (old != null && !old.IsDestroyed)
            for (var t = old.transform; t != null && t != common; t = t.parent)
                Execute<IPointerExitHandler>(t.gameObject, static (h, e) => h.OnPointerExit(e));
        data.pointerEnter = target;
        if (target != null)
            for (var t = target.transform; t != null && t != common; t = t.parent)
                Execute<IPointerEnterHandler>(t.gameObject, static (h, e) => h.OnPointerEnter(e));
    }

    static void PressBegin(GameObject? hitGo)
    {
        pressActive = true;
        pressOverUi = hitGo != null;
        dragging = false;
        data.dragging = false;
        data.eligibleForClick = true;
        data.pressPosition = data.position;
        data.useDragThreshold = true;
        pressObject = dragObject = null;
        if (hitGo == null)
        {
            // A press on the game takes the focus away from the interface.
            SetSelectedGameObject(null);
            data.pointerPress = data.pointerDrag = null;
            return;
        }
        var down = GetEventHandler<IPointerDownHandler>(hitGo);
        Execute<IPointerDownHandler>(down, static (h, e) => h.OnPointerDown(e));
        pressObject = down ?? GetEventHandler<IPointerClickHandler>(hitGo);
        if (selected != null && (pressObject == null || selected != pressObject)) SetSelectedGameObject(null);
        data.pointerPress = pressObject;
        dragObject = GetEventHandler<IDragHandler>(hitGo);
        data.pointerDrag = dragObject;
        Execute<IInitializePotentialDragHandler>(dragObject, static (h, e) => h.OnInitializePotentialDrag(e));
    }

    static void Drag()
    {
        if (dragObject == null || dragObject.IsDestroyed) return;
        bool moved = data.delta != Vector2.Zero;
        if (!dragging)
        {
            if (data.useDragThreshold && Vector2.DistanceSquared(data.position, data.pressPosition) < DragThreshold * DragThreshold) return;
            dragging = true;
            data.dragging = true;
            Execute<IBeginDragHandler>(dragObject, static (h, e) => h.OnBeginDrag(e));
            if (pressObject != dragObject)
            {
                // The drag wins: the pressed button lets go and will not click.
                Execute<IPointerUpHandler>(pressObject, static (h, e) => h.OnPointerUp(e));
                data.eligibleForClick = false;
                pressObject = null;
                data.pointerPress = null;
            }
            moved = true;
        }
        if (moved) Execute<IDragHandler>(dragObject, static (h, e) => h.OnDrag(e));
    }

    static void Release(GameObject? hitGo)
    {
        Execute<IPointerUpHandler>(pressObject, static (h, e) => h.OnPointerUp(e));
        var click = hitGo != null ? GetEventHandler<IPointerClickHandler>(hitGo) : null;
        if (pressObject != null && pressObject == click && data.eligibleForClick)
            Execute<IPointerClickHandler>(pressObject, static (h, e) => h.OnPointerClick(e));
        if (dragging) Execute<IEndDragHandler>(dragObject, static (h, e) => h.OnEndDrag(e));
        releasedOverUi = pressOverUi;
        pressActive = pressOverUi = dragging = false;
        data.dragging = false;
        pressObject = dragObject = null;
        data.pointerPress = data.pointerDrag = null;
    }

    /// <summary>The object at or above <paramref name="go"/> that has a live handler of the kind.</summary>
    public static GameObject? GetEventHandler<T>(GameObject? go) where T : class, IEventSystemHandler
    {
        for (var t = go?.transform; t != null; t = t.parent)
            if (HasHandler<T>(t.gameObject)) return t.gameObject;
        return null;
    }

    static bool HasHandler<T>(GameObject go) where T : class
    {
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is T && comps[i] is Behaviour b && b.isActiveAndEnabled) return true;
        return false;
    }

    static bool Execute<T>(GameObject? go, Action<T, PointerEventData> call) where T : class
    {
        if (go == null || go.IsDestroyed || !go.activeInHierarchy) return false;
        var comps = go.Components;
        bool any = false;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not T h || comps[i] is not Behaviour b || !b.isActiveAndEnabled) continue;
            any = true;
            try { call(h, data); }
            catch (Exception e) { Engine.ReportException(e, b); }
        }
        return any;
    }

    // ---- keyboard and gamepad ----

    static void Navigate(bool keysBefore)
    {
        if (selected != null && !IsNavigable(selected.GetComponent<Selectable>()) && !AwaitsLayout(selected)) Lose(selected);
        if (selected == null) focusVisible = false;
        if (lostPending)
        {
            lostPending = false;
            var near = Nearest(lostRect);
            if (near != null) SetSelectedGameObject(near.gameObject, !lostVisible);
        }

        var modal = UiSystem.TopModal;
        // A screen with nothing focused shows its first choice as soon as it can be reached (a cover
        // fading away, a dialog coming up), so the first Enter presses it instead of only revealing it.
        // Not after a click: then the first key shows the focus, as everywhere else.
        if (selected == null && keysBefore) ShowFirstChoice(modal);
        bool tab = tabNavigates && Actions.Pressed(InputAction.FocusNext);
        bool shift = Input.GetKey(Key.LeftShift) || Input.GetKey(Key.RightShift); // Shift reverses whatever key is FocusNext
        // Until a focus shows, only the first keyboard binding (Enter) brings it up; Space then presses too.
        bool submit = Actions.Pressed(InputAction.Submit, InputDevice.Gamepad)
                      || (focusVisible ? Actions.Pressed(InputAction.Submit, InputDevice.KeyboardMouse) : Actions.PressedSlot(InputAction.Submit, InputDevice.KeyboardMouse, 0));
        bool cancel = Actions.Pressed(InputAction.Cancel);
        // The arrows belong to the player's movement in a level, unless a panel over it takes them.
        bool keysNavigate = !UiSystem.KeyboardJoystickActive || modal != null;

        if (tab)
        {
            var next = NextInReadingOrder(selected, shift ? -1 : 1);
            if (next != null) SetSelectedGameObject(next.gameObject);
        }

        var dir = HeldDirection(keysNavigate, out bool fromPad, out bool fresh);
        if (dir != Vector2.Zero && fresh)
        {
            var cur = currentSelectedGameObject?.GetComponent<Selectable>();
            if (cur == null || !focusVisible || AwaitsLayout(cur.gameObject))
            {
                // The first press shows the focus (on the widget last clicked, else the first one); so does
                // a press while the focused widget is not laid out yet, which has no place to move from.
                if (fromPad || keysNavigate)
                {
                    var start = cur ?? FirstSelectable();
                    if (start != null) SetSelectedGameObject(start.gameObject);
                }
            }
            else if (!cur.OnMove(dir))
            {
                var next = InDirection(cur, dir);
                if (next != null) SetSelectedGameObject(next.gameObject);
            }
        }

        if (submit)
        {
            var cur = currentSelectedGameObject;
            if (cur != null && focusVisible) ExecuteSimple<ISubmitHandler>(cur, static h => h.OnSubmit());
            else if (keysNavigate || cur != null)
            {
                var start = cur?.GetComponent<Selectable>() ?? FirstSelectable();
                if (start != null) SetSelectedGameObject(start.gameObject);
            }
        }

        if (cancel)
        {
            cancelPressedFrame = Time.frameCount;
            if (!cancelUsed) Cancel(modal);
        }
    }

    /// <summary>
    /// Focused during this frame's routing (a click that opened a window, before the arrows of the same
    /// frame were read) and not laid out since: it is judged, and moved from, after the next layout.
    /// </summary>
    static bool AwaitsLayout(GameObject go) =>
        selectedStamp == UiSystem.LayoutStamp && go == selected && go.GetComponent<RectTransform>() is { } rt && !rt.IsLaidOut;

    /// <summary>
    /// The focused widget stopped being usable: the focus goes, at the next routing, to the reachable
    /// widget nearest to where it was (shown as it was shown).
    /// </summary>
    internal static void Lose(GameObject go)
    {
        if (selected != go) return;
        lostPending = hasSelectedRect;
        lostRect = selectedRect;
        lostVisible = focusVisible;
        selected = null;
        focusVisible = false;
    }

    /// <summary>The reachable widget whose centre is nearest to <paramref name="r"/>'s.</summary>
    static Selectable? Nearest(Rect r)
    {
        var c = r.center;
        Selectable? best = null;
        float bestD = float.MaxValue;
        var list = UiSystem.nodes;
        for (int i = 0; i < list.Count; i++)
        {
            var s = list[i].selectable;
            if (s == null || !IsNavigable(s)) continue;
            float d = Vector2.DistanceSquared(s.rectTransform.screenRect.center, c);
            if (d < bestD) { bestD = d; best = s; }
        }
        return best;
    }

    /// <summary>The topmost panel's first choice, else the screen's <see cref="firstSelectedGameObject"/>; never a guess.</summary>
    static void ShowFirstChoice(ModalPanel? modal)
    {
        Selectable? first;
        if (modal != null)
        {
            first = modal.firstSelected?.GetComponent<Selectable>();
            if (first == null || !IsNavigable(first)) first = NextInReadingOrder(null, 1);
        }
        else
        {
            first = firstSelectedGameObject?.GetComponent<Selectable>();
            if (first != null && !IsNavigable(first)) first = null;
        }
        if (first != null) SetSelectedGameObject(first.gameObject, false);
    }

    /// <summary>Escape or B: the focused widget's own cancel, else the topmost panel's, else its (or the screen's) back button.</summary>
    static void Cancel(ModalPanel? modal)
    {
        var handler = GetCancelHandler(currentSelectedGameObject);
        if (handler != null && (modal == null || Inside(handler, modal)))
        {
            UseCancel();
            ExecuteSimple<ICancelHandler>(handler, static h => h.OnCancel());
            return;
        }
        if (modal?.onCancel is { } onCancel)
        {
            UseCancel();
            try { onCancel(); }
            catch (Exception e) { Engine.ReportException(e, modal); }
            return;
        }
        var back = TopmostBackButton();
        if (back != null)
        {
            UseCancel();
            back.OnSubmit();
        }
        else if (modal != null) UseCancel(); // a panel without a way back keeps the key from what lies beneath
    }

    static GameObject? GetCancelHandler(GameObject? go)
    {
        for (var t = go?.transform; t != null; t = t.parent)
            if (HasHandler<ICancelHandler>(t.gameObject)) return t.gameObject;
        return null;
    }

    static void ExecuteSimple<T>(GameObject go, Action<T> call) where T : class
    {
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not T h || comps[i] is not Behaviour b || !b.isActiveAndEnabled) continue;
            try { call(h); }
            catch (Exception e) { Engine.ReportException(e, b); }
        }
    }

    /// <summary>A stick pushed this far counts as a d-pad direction in menus.</summary>
    const float StickNavigation = 0.5f;

    /// <summary>
    /// The direction held on the arrows, the d-pad or (where it does not move the player) the left
    /// stick; <paramref name="fresh"/> on the press and on each repeat.
    /// </summary>
    static Vector2 HeldDirection(bool stickNavigates, out bool fromPad, out bool fresh)
    {
        fromPad = false;
        fresh = false;
        var d = Vector2.Zero;
        d = NavigationHeld(InputDevice.KeyboardMouse);
        if (d == Vector2.Zero)
        {
            d = NavigationHeld(InputDevice.Gamepad);
            if (d == Vector2.Zero && stickNavigates) d = StickDirection();
            fromPad = d != Vector2.Zero;
        }
        float now = Time.unscaledTime;
        if (d != heldDirection)
        {
            heldDirection = d;
            fresh = d != Vector2.Zero;
            nextRepeat = now + RepeatDelay;
        }
        else if (d != Vector2.Zero && now >= nextRepeat)
        {
            fresh = true;
            nextRepeat = now + RepeatInterval;
        }
        return d;
    }

    /// <summary>The left stick as one of four directions (y down, like the arrows), or zero.</summary>
    static Vector2 StickDirection()
    {
        float x = Input.GetGamepadAxis(GamepadAxis.LeftX), y = Input.GetGamepadAxis(GamepadAxis.LeftY);
        if (MathF.Max(MathF.Abs(x), MathF.Abs(y)) < StickNavigation) return Vector2.Zero;
        return MathF.Abs(x) > MathF.Abs(y) ? new Vector2(MathF.Sign(x), 0) : new Vector2(0, MathF.Sign(y));
    }

    static Vector2 NavigationHeld(InputDevice device)
    {
        if (Actions.Held(InputAction.NavigateUp, device)) return new Vector2(0, -1);
        if (Actions.Held(InputAction.NavigateDown, device)) return new Vector2(0, 1);
        if (Actions.Held(InputAction.NavigateLeft, device)) return new Vector2(-1, 0);
        if (Actions.Held(InputAction.NavigateRight, device)) return new Vector2(1, 0);
        return Vector2.Zero;
    }

    /// <summary>
    /// Usable, in navigation, laid out this frame, inside the topmost modal panel if one shows, and
    /// actually reachable: the topmost hit at its centre is itself or a child.
    /// </summary>
    static bool IsNavigable(Selectable? s)
    {
        if (s == null || !s.navigable || !s.IsInteractable()) return false;
        var rt = s.rectTransform;
        if (!rt.IsLaidOut || rt.drawAlpha <= 0 || rt.screenRect.width <= 0) return false;
        if (!InScope(rt)) return false;
        var c = rt.screenRect.center;
        if (rt.hasClip && !rt.clip.Contains(c))
        {
            // Scrolled out of a viewport: still reachable, the viewport scrolls to it.
            return rt.clip.width > 0 && IsUnderScrollView(rt);
        }
        var hit = UiSystem.Raycast(c);
        return hit != null && hit.transform.IsChildOf(rt.transform);
    }

    static bool IsUnderScrollView(RectTransform rt)
    {
        for (var p = rt.uiParent; p != null; p = p.uiParent)
            if (p.scrollRect != null) return p.groupBlocks;
        return false;
    }

    static (float row, float x) ReadingKey(Selectable s)
    {
        var c = s.rectTransform.screenRect.center;
        return (MathF.Round(c.Y / 24f), c.X);
    }

    static int Compare((float row, float x) a, (float row, float x) b) =>
        a.row != b.row ? a.row.CompareTo(b.row) : a.x.CompareTo(b.x);

    static Selectable? FirstSelectable()
    {
        var first = firstSelectedGameObject?.GetComponent<Selectable>();
        if (first != null && IsNavigable(first)) return first;
        return NextInReadingOrder(null, 1);
    }

    /// <summary>The next (or previous) reachable widget in reading order, wrapping around.</summary>
    static Selectable? NextInReadingOrder(GameObject? from, int step)
    {
        var cur = from?.GetComponent<Selectable>();
        bool hasCur = cur != null && IsNavigable(cur);
        var curKey = hasCur ? ReadingKey(cur!) : default;
        Selectable? best = null, wrap = null;
        (float, float) bestKey = default, wrapKey = default;
        var list = UiSystem.nodes;
        for (int i = 0; i < list.Count; i++)
        {
            var s = list[i].selectable;
            if (s == null || s == cur || !IsNavigable(s)) continue;
            var k = ReadingKey(s);
            if (wrap == null || Compare(k, wrapKey) * step < 0) { wrap = s; wrapKey = k; }
            if (hasCur && Compare(k, curKey) * step > 0 && (best == null || Compare(k, bestKey) * step < 0)) { best = s; bestKey = k; }
        }
        return best ?? wrap;
    }

    /// <summary>
    /// The reachable widget nearest in a direction: one in line with the current (their spans across
    /// the motion overlap) first, else the nearest whose centre lies past the current's edge, with the
    /// sideways distance counting double. Without the first rule, Right on a row of tabs could land on a slider just below the tab
    /// instead of on the next tab.
    /// </summary>
    static Selectable? InDirection(Selectable cur, Vector2 dir)
    {
        var from = cur.rectTransform.screenRect;
        var c = from.center;
        Selectable? best = null;
        int bestTier = int.MaxValue;
        float bestScore = float.MaxValue;
        var list = UiSystem.nodes;
        for (int i = 0; i < list.Count; i++)
        {
            var s = list[i].selectable;
            if (s == null || s == cur || !IsNavigable(s)) continue;
            var r = s.rectTransform.screenRect;
            var v = r.center - c;
            float along = Vector2.Dot(v, dir);
            if (along <= 1f) continue;
            float across = MathF.Abs(v.X * dir.Y - v.Y * dir.X);
            bool inLine = dir.X != 0 ? r.y < from.yMax && from.y < r.yMax : r.x < from.xMax && from.x < r.xMax;
            // Out of line, its centre must lie past the current widget's edge: Right from the last tab of
            // a row is not the Back button far below it whose centre sits a few pixels further right.
            if (!inLine && along <= MathF.Abs(dir.X) * from.width * 0.5f + MathF.Abs(dir.Y) * from.height * 0.5f) continue;
            int tier = inLine ? 0 : 1;
            float score = along + across * (inLine ? 0.5f : 2f);
            if (tier < bestTier || (tier == bestTier && score < bestScore)) { bestTier = tier; bestScore = score; best = s; }
        }
        return best;
    }

    /// <summary>The topmost visible, usable back button (inside the topmost modal panel if one shows).</summary>
    static Button? TopmostBackButton()
    {
        var list = UiSystem.nodes;
        for (int i = list.Count - 1; i >= 0; i--)
            if (list[i].selectable is Button b && b.isBackButton && IsNavigableIgnoringFocus(b)) return b;
        return null;
    }

    static bool IsNavigableIgnoringFocus(Selectable s)
    {
        if (!s.IsInteractable()) return false;
        var rt = s.rectTransform;
        if (!rt.IsLaidOut || rt.drawAlpha <= 0 || !InScope(rt)) return false;
        var hit = UiSystem.Raycast(rt.screenRect.center);
        return hit != null && hit.transform.IsChildOf(rt.transform);
    }

    static void RevealInScrollViews(GameObject go)
    {
        var rt = go.GetComponent<RectTransform>();
        if (rt == null) return;
        for (var p = rt.uiParent; p != null; p = p.uiParent)
            if (p.scrollRect != null) p.scrollRect.ScrollTo(rt);
    }

    // ---- the focus ring ----

    public static Rgba FocusColor { get; set; } = Rgba.FromBytes(255, 214, 90);
    static readonly Rgba FocusGap = Rgba.FromBytes(8, 8, 10, 220);

    static Rect Grow(Rect r, float by) => new(r.x - by, r.y - by, r.width + 2 * by, r.height + 2 * by);

    internal static void DrawFocus(IUiDrawer d, Canvas c)
    {
        if (!focusVisible) return;
        var s = currentSelectedGameObject?.GetComponent<Selectable>();
        if (s == null) return;
        var rt = s.rectTransform;
        if (!rt.IsLaidOut || rt._canvas != c || rt.drawAlpha <= 0) return;
        float k = MathF.Min(rt.screenScale.X, rt.screenScale.Y);
        var r = rt.screenRect;
        float corner = s.targetGraphic is Image img ? img.cornerRadius * k : 0;
        float pulse = 0.88f + 0.12f * MathF.Sin(Time.unscaledTime * 6f);
        if (rt.hasClip) d.PushClip(rt.clip);
        // A dark gap between the widget and the gold ring keeps the ring apart from orange and yellow buttons.
        var gap = Grow(r, 3f * k);
        d.StrokeRect(gap, FocusGap.WithAlpha(FocusGap.a * rt.drawAlpha), corner + 3f * k, 3f * k);
        d.StrokeRect(Grow(r, 7f * k), FocusColor.WithAlpha(pulse * rt.drawAlpha), corner + 7f * k, 4f * k);
        if (rt.hasClip) d.PopClip();
    }
}

/// <summary>The pointer from the game's side: whether the interface owns it this frame.</summary>
public static class UiPointer
{
    /// <summary>See <see cref="EventSystem.IsPointerOverGameObject"/>.</summary>
    public static bool IsOverUi => EventSystem.IsPointerOverGameObject();

    /// <summary>The object under the pointer that catches it, or null over the game.</summary>
    public static GameObject? Hovered => EventSystem.hoveredGameObject;
}
