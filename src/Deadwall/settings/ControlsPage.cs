/*
 * Shows the bindings held in the settings as a grid of buttons and writes changes back to them.
 * Build creates a row per catalogue action, and Refresh fills in the labels, colours and conflict
 * notes. A slot's click goes to Listen, which starts the capture; Update polls it, stores the
 * outcome through Assign, and ends with EndListening, which restores the hint line and redraws.
 * Starting a capture suspends input for the whole game, so LateUpdate and OnDisable must both be
 * able to lift that suspension.
 */
using System.Numerics;
using Deadwall.Platform;

namespace Deadwall;

/// <summary>
/// The Controls tab: one row per action with two keyboard-and-mouse slots and two gamepad slots.
/// Pressing a slot listens for the input to put there (<see cref="BindingCapture"/>); a slot whose
/// input another action of the same moment also uses shows in red, with the other action named
/// under the row. Reset puts every binding back to the defaults.
/// </summary>
public sealed class ControlsPage : Behaviour
{
    /// <summary>
    /// Rows and headers share these widths. The gamepad columns start at 16 + 380 + 2 * (220 + 12)
    /// + 20 = 880 and end at 880 + 452 = 1332, inside the 1404 wide head.
    /// </summary>
    const float RowHeight = 66, NoteHeight = 30, LabelWidth = 380, SlotWidth = 220, SlotGap = 12;
    static readonly Rgba ConflictColor = Rgba.FromBytes(236, 84, 70);

    sealed class Row
    {
        public InputAction action;
        public RectTransform? rect;
        public Text? note;
        /// <summary>
        /// Indexed 0 and 1 for keyboard and mouse, 2 and 3 for gamepad. The slot within the device
        /// is the index modulo 2, so index 3 is the gamepad's slot 1.
        /// </summary>
        public readonly Button[] slots = new Button[4];
    }

    readonly List<Row> rows = new();
    readonly BindingCapture capture = new();
    /// <summary>
    /// Set from Listen until EndListening and null otherwise; listeningSlot means something only
    /// while this is set.
    /// </summary>
    Row? listeningRow;
    int listeningSlot;
    /// <summary>
    /// The bindings version last drawn. Update compares it with the current one, so changes made
    /// outside this page are drawn too.
    /// </summary>
    int shownVersion = -1;
    public Button? ResetButton { get; private set; }
    public Text? Prompt { get; private set; }
    /// <summary>
    /// The hint line belongs to the window, so its text and colour are kept here to be put back
    /// when listening ends.
    /// </summary>
    string footerText = "";
    Rgba footerColor;

    public bool IsListening => capture.IsListening;

    /// <summary>
    /// Looked up through the current settings at each use, so the page holds no reference of its
    /// own that could go stale.
    /// </summary>
    static ActionBindings B => Settings.Current.Play.Controls;

    /// <summary>Builds the page; <paramref name="footer"/> is the window's hint line, which says what to press while a slot listens.</summary>
    public static ControlsPage Build(RectTransform page, Text footer)
    {
        var p = page.gameObject.AddComponent<ControlsPage>();
        var head = Ui.Rect("Head", page);
        head.Place(Vector2.Zero, new Vector2(1404, 44));
        Header(head, "Action", 16, LabelWidth);
        Header(head, "Keyboard and mouse", 16 + LabelWidth, 2 * SlotWidth + SlotGap);
        Header(head, "Gamepad", 16 + LabelWidth + 2 * (SlotWidth + SlotGap) + 20, 2 * SlotWidth + SlotGap);

        var scroll = Ui.ScrollView(page, out var content, 6, 10, "Bindings");
        scroll.rectTransform.Stretch(0, 48, 0, 4);
        // Starts as null so the first action gets a heading. A heading is added whenever the
        // context changes, so the catalogue must keep the actions of one context together.
        ActionContext? context = null;
        foreach (var info in ActionCatalogue.All)
        {
            if (info.Context != context)
            {
                context = info.Context;
                var group = Ui.Label(content, ContextName(info.Context), 26, TextAnchor.LowerLeft, UiTheme.Accent, FontStyle.Bold, "Group");
                group.rectTransform.sizeDelta = new Vector2(0, 46);
            }
            p.rows.Add(p.ActionRow(content, info));
        }

        p.Prompt = footer;
        p.footerText = footer.text;
        p.footerColor = footer.color;
        var reset = Ui.Button(page, "Reset to defaults", ButtonStyle.Danger, "ResetBindingsButton", 28);
        // As tall as the window's Back button and on its line (the page ends 120 above the panel's bottom, Back 30).
        reset.rectTransform.Place(new Vector2(1, 1), new Vector2(320, 72), new Vector2(-300, 90));
        reset.onClick.AddListener(p.ResetAll);
        p.ResetButton = reset;
        p.Refresh();
        return p;
    }

    /// <summary>
    /// ControlsOverlay takes its headings from here as well. Global, like any value not named here,
    /// falls to "Anywhere".
    /// </summary>
    public static string ContextName(ActionContext c) => c switch
    {
        ActionContext.Level => "In a level",
        ActionContext.Build => "Build mode and demolish mode",
        ActionContext.Menu => "Menus and panels",
        _ => "Anywhere",
    };

    static void Header(RectTransform head, string text, float x, float w)
    {
        var l = Ui.Label(head, text, 26, TextAnchor.MiddleLeft, UiTheme.TextDim, FontStyle.Bold, "Header");
        l.rectTransform.Place(Vector2.Zero, new Vector2(w, 44), new Vector2(x, 0));
    }

    Row ActionRow(RectTransform content, ActionInfo info)
    {
        var r = new Row { action = info.Action };
        var rt = Ui.Rect(info.Action + "Row", content);
        rt.sizeDelta = new Vector2(0, RowHeight);
        r.rect = rt;
        var label = Ui.Label(rt, info.Label, 30, TextAnchor.MiddleLeft, UiTheme.Text, name: "Label");
        label.rectTransform.Place(Vector2.Zero, new Vector2(LabelWidth, RowHeight), new Vector2(16, 0));
        r.note = Ui.Label(rt, "", 24, TextAnchor.UpperLeft, ConflictColor, name: "Conflict");
        // The note starts at 62, just under the slots, which end at 5 + 56 = 61.
        r.note.rectTransform.Place(Vector2.Zero, new Vector2(1300, NoteHeight), new Vector2(16, RowHeight - 4));
        for (int i = 0; i < 4; i++)
        {
            var device = i < 2 ? InputDevice.KeyboardMouse : InputDevice.Gamepad;
            int slot = i % 2;
            float x = 16 + LabelWidth + i * (SlotWidth + SlotGap) + (i >= 2 ? 20 : 0);
            var b = Ui.Button(rt, "", ButtonStyle.Secondary, $"{info.Action}{device}{slot}", 28);
            b.rectTransform.Place(Vector2.Zero, new Vector2(SlotWidth, RowHeight - 10), new Vector2(x, 5));
            // A for loop has one variable for all its passes. Without this copy every click would
            // pass 4, which is past the end of the slots.
            int index = i;
            b.onClick.AddListener(() => Listen(r, index));
            r.slots[i] = b;
        }
        return r;
    }

    static InputDevice DeviceOf(int slotIndex) => slotIndex < 2 ? InputDevice.KeyboardMouse : InputDevice.Gamepad;

    /// <summary>Starts listening for the input of one slot (0, 1 keyboard; 2, 3 gamepad).</summary>
    public void Listen(InputAction action, int slotIndex) => Listen(rows.First(r => r.action == action), slotIndex);

    void Listen(Row r, int slotIndex)
    {
        // Ending the earlier capture first redraws its slot, which would otherwise keep showing
        // "...". The Begin below drops the release that Cancel left pending, so LateTick does not
        // hand the input back during the new capture.
        if (capture.IsListening) CancelCapture();
        SoundManager.ButtonSound();
        listeningRow = r;
        listeningSlot = slotIndex;
        capture.Begin(DeviceOf(slotIndex));
        SetSlotLabel(r.slots[slotIndex], "...", UiTheme.Accent);
        if (Prompt != null) Prompt.color = UiTheme.Accent;
        if (Prompt != null)
            Prompt.text = DeviceOf(slotIndex) == InputDevice.Gamepad
                ? "Press a button, trigger or stick  ·  Esc cancels  ·  Backspace clears"
                : "Press a key or mouse button  ·  Esc cancels  ·  Backspace clears";
    }

    public void CancelCapture()
    {
        if (!capture.IsListening) return;
        capture.Cancel();
        EndListening();
    }

    /// <summary>
    /// Call it once the capture has stopped. Clearing the row lets Refresh draw the slot it skipped
    /// while listening.
    /// </summary>
    void EndListening()
    {
        listeningRow = null;
        if (Prompt != null) { Prompt.text = footerText; Prompt.color = footerColor; }
        shownVersion = -1;
        Refresh();
    }

    void ResetAll()
    {
        // Stops a running capture before the reset, so that it cannot write its input over the
        // restored defaults.
        CancelCapture();
        SoundManager.ButtonSound();
        B.ResetToDefaults();
        Settings.Current.Changed();
        Refresh();
    }

    protected override void Update()
    {
        // A cancelled or timed out capture matches neither Assign below, so the slot keeps its old
        // binding. In the last three seconds the hint counts down in whole seconds, rounded up:
        // 2.4 left shows 3.
        if (capture.IsListening && listeningRow != null)
        {
            var outcome = capture.Poll();
            if (outcome != BindingCapture.Outcome.Listening)
            {
                var device = DeviceOf(listeningSlot);
                int slot = listeningSlot % 2;
                if (outcome == BindingCapture.Outcome.Bound) Assign(listeningRow.action, device, slot, capture.Result);
                else if (outcome == BindingCapture.Outcome.Cleared) Assign(listeningRow.action, device, slot, InputBinding.None);
                // Taken before EndListening, which sets listeningRow to null.
                var done = listeningRow.slots[listeningSlot];
                EndListening();
                EventSystem.Focus(done.gameObject);
            }
            else if (Prompt != null && capture.SecondsLeft < 3)
                Prompt.text = $"Nothing pressed: stops listening in {MathF.Ceiling(capture.SecondsLeft)}";
        }
        if (B.Version != shownVersion) Refresh();
    }

    /// <summary>
    /// Runs after Update has polled, so actions stay suspended for the rest of the Update phase in
    /// which a key was taken.
    /// </summary>
    protected override void LateUpdate() => capture.LateTick();

    protected override void OnDisable()
    {
        // Leaving the tab stops listening; the input comes back at once.
        if (capture.IsListening) { capture.Cancel(); EndListening(); }
        // A disabled page gets no LateUpdate, so a release still pending would never be carried
        // out and the actions would stay dead.
        Actions.Suspended = false;
    }

    /// <summary>Puts a binding into a slot; the same input in the action's other slot of that device is dropped, not doubled.</summary>
    public static void Assign(InputAction a, InputDevice device, int slot, InputBinding b)
    {
        var bindings = B;
        // With W in slot 0, putting W into slot 1 empties slot 0 first. Other actions that use W
        // keep it, and Refresh marks the conflict.
        if (!b.IsNone)
            for (int s = 0; s < ActionCatalogue.SlotsPerDevice; s++)
                if (s != slot && bindings.Get(a, device, s) == b) bindings.Set(a, device, s, InputBinding.None);
        bindings.Set(a, device, slot, b);
        Settings.Current.Changed();
    }

    void Refresh()
    {
        var bindings = B;
        shownVersion = bindings.Version;
        foreach (var r in rows)
        {
            string conflicts = "";
            for (int i = 0; i < 4; i++)
            {
                // Leaves the "..." that Listen wrote. This slot adds nothing to the conflict note
                // meanwhile.
                if (listeningRow == r && listeningSlot == i && capture.IsListening) continue;
                var b = bindings.Get(r.action, DeviceOf(i), i % 2);
                var other = b.IsNone ? null : bindings.ConflictFor(r.action, b);
                SetSlotLabel(r.slots[i], b.IsNone ? "-" : b.DisplayName, other != null ? ConflictColor : b.IsNone ? UiTheme.TextDim : UiTheme.Text);
                if (r.slots[i].targetGraphic is Image img) img.outlineColor = other != null ? ConflictColor : Rgba.FromBytes(255, 255, 255, 34);
                // Names another action once per row: if two slots clash with the same action, only
                // the first slot's binding is mentioned.
                if (other is { } o && !conflicts.Contains(ActionCatalogue.Info(o).Label))
                    conflicts += (conflicts.Length == 0 ? "" : "; ") + $"{b.DisplayName} is also {ActionCatalogue.Info(o).Label}";
            }
            if (r.note != null) r.note.text = conflicts;
            // A row grows a line for its conflict note only while it has one.
            if (r.rect != null) r.rect.sizeDelta = new Vector2(0, conflicts.Length == 0 ? RowHeight : RowHeight + NoteHeight);
        }
    }

    /// <summary>
    /// Does nothing when the button has no label.
    /// </summary>
    static void SetSlotLabel(Button b, string text, Rgba color)
    {
        var l = Ui.LabelOf(b);
        if (l == null) return;
        l.text = text;
        l.color = color;
    }

    /// <summary>The text a slot shows now (tests and the autoplayer read it).</summary>
    public string SlotText(InputAction a, int slotIndex) => Ui.LabelOf(rows.First(r => r.action == a).slots[slotIndex])?.text ?? "";

    /// <summary>
    /// Empty when the action has no conflict. As with the other lookups by action, First throws if
    /// the page has no row for it.
    /// </summary>
    public string ConflictText(InputAction a) => rows.First(r => r.action == a).note?.text ?? "";

    public Button SlotButton(InputAction a, int slotIndex) => rows.First(r => r.action == a).slots[slotIndex];
}
