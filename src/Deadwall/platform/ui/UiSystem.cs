using System.Numerics;

namespace Deadwall.Platform;

/// <summary>
/// Runs the interface. Each frame, before any fixed step or Update, it brings the canvases up to
/// date, routes the pointer and the navigation keys (<see cref="EventSystem"/>), updates the
/// joysticks and blends the widget looks; the window host's interface pass brings them up to date
/// again (so changes made during Update show in the same frame) and draws. Nothing is redone that
/// did not change: the canvases are collected and sorted when the set of canvases changes, a
/// canvas's tree is collected when activity, parenting or interface components change in it, it
/// is laid out when a layout input changes (anchors, pivot, size, a layout group's or fitter's
/// settings, a preferred size that a layout reads, the canvas's scale) and its rectangles are
/// recomputed when something only moves, scales or fades. World canvases follow the camera and
/// are laid out at every pass. Layout per canvas: horizontal sizes (children first), horizontal
/// placement (parents first), the same vertically, scroll views, then rectangles on the canvas,
/// group opacity, interactivity, pointer blocking and clipping. <see cref="VerifyMode"/> checks
/// every pass against a layout from scratch. Allocates nothing per frame.
/// </summary>
public static class UiSystem
{
    static readonly List<Canvas> canvases = new();
    static readonly List<Canvas> sorted = new();
    internal static readonly List<RectTransform> nodes = new();
    static readonly List<RectTransform> modals = new();
    static readonly int[] clipEnds = new int[32];
    static int serial;
    static int keyboardJoysticks;
    static bool canvasSetDirty = true, nodesDirty = true, hadCamera;

    static readonly Action preUpdate = PreUpdate, drawOverlay = DrawOverlay, drawWorld = DrawWorld;

    /// <summary>Back end used by the render passes.</summary>
    public static IUiDrawer Drawer { get; set; } = RaylibUiDrawer.Instance;

    /// <summary>Counts passes (each bringing the canvases up to date).</summary>
    public static int LayoutStamp { get; private set; }

    /// <summary>Interface objects laid out in the last pass (all canvases).</summary>
    public static int NodeCount => nodes.Count;

    /// <summary>True while an enabled joystick reads the keyboard (the arrows then move, not navigate, until focus is taken).</summary>
    public static bool KeyboardJoystickActive => keyboardJoysticks > 0;

    /// <summary>The topmost <see cref="ModalPanel"/> that showed in the last layout pass and is still active, or null.</summary>
    public static ModalPanel? TopModal
    {
        get => topModal != null && topModal.isActiveAndEnabled ? topModal : null;
        private set => topModal = value;
    }
    static ModalPanel? topModal;

    /// <summary>True while the system itself writes layout inputs (layout groups placing children): those writes mark nothing.</summary>
    internal static bool Applying { get; private set; }

    // Focus and hover on objects of an unloaded scene lapse by themselves: destroyed objects are never reachable.
    static UiSystem() => Engine.Resetting += ResetState;

    static void ResetState()
    {
        canvases.Clear();
        sorted.Clear();
        nodes.Clear();
        modals.Clear();
        TopModal = null;
        keyboardJoysticks = 0;
        drawnFrame = -1;
        canvasSetDirty = nodesDirty = true;
        Applying = false;
        VerifyMode = false;
        VerifyFailures.Clear();
        EventSystem.ResetState();
    }

    internal static void Register(Canvas c)
    {
        if (!canvases.Contains(c))
        {
            c.enableSerial = ++serial;
            canvases.Add(c);
        }
        c.structureDirty = true;
        canvasSetDirty = true;
        if (!Engine.PreUpdateHooks.Contains(preUpdate)) Engine.PreUpdateHooks.Add(preUpdate, 100, FrameSection.Interface);
        RenderHooks.Add(RenderHooks.Interface, drawOverlay);
        RenderHooks.Add(RenderHooks.WorldOverlay, drawWorld);
    }

    internal static void Unregister(Canvas c)
    {
        canvases.Remove(c);
        canvasSetDirty = true;
    }

    /// <summary>A canvas joined or left, or its order or mode changed: the drawn set is sorted again.</summary>
    internal static void CanvasSetChanged() => canvasSetDirty = true;

    /// <summary>Every canvas is laid out again (a change every text measures against, such as the legibility setting).</summary>
    internal static void LayoutEverything()
    {
        for (int i = 0; i < canvases.Count; i++) canvases[i].layoutDirty = true;
    }

    /// <summary>Marks the canvas of the nearest laid-out object at or above <paramref name="t"/> for collecting.</summary>
    internal static void StructureChangedAt(Transform? t)
    {
        for (; t != null; t = t.parent)
        {
            var ui = t.ui;
            if (ui != null && ui.IsLaidOut)
            {
                ui._canvas!.structureDirty = true;
                return;
            }
        }
    }

    static void PreUpdate()
    {
        Refresh(true);
        EventSystem.Process();
        float dt = Time.unscaledDeltaTime;
        for (int i = 0; i < nodes.Count; i++)
        {
            var n = nodes[i];
            if (n.joystick != null && n.joystick.isActiveAndEnabled)
            {
                try { n.joystick.Tick(); }
                catch (Exception e) { Engine.ReportException(e, n.joystick); }
            }
            n.selectable?.UpdateVisual(dt);
        }
    }

    /// <summary>Brings every canvas up to date now (tests call it after changing widgets; the frame calls it itself).</summary>
    public static void Refresh() => Refresh(false);

    /// <summary>Collects, lays out and places every canvas from scratch, whatever changed.</summary>
    public static void RefreshAll()
    {
        canvasSetDirty = true;
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            c.structureDirty = c.layoutDirty = c.rectsDirty = true;
        }
        Refresh(false);
    }

    static void Refresh(bool advance)
    {
        LayoutStamp++;
        var cam = Camera.main;
        if ((cam != null) != hadCamera)
        {
            hadCamera = cam != null;
            canvasSetDirty = true;
        }
        if (canvasSetDirty) SortCanvases(cam);
        for (int i = 0; i < sorted.Count; i++)
        {
            var c = sorted[i];
            if (c.renderMode == RenderMode.WorldSpace) c.layoutDirty = true; // the camera moves them
            if (c.structureDirty) Collect(c);
        }
        if (nodesDirty) JoinNodes();
        float dt = Time.unscaledDeltaTime;
        for (int i = 0; i < sorted.Count; i++) LayoutCanvas(sorted[i], cam, advance, dt);
        keyboardJoysticks = 0;
        for (int i = 0; i < sorted.Count; i++)
        {
            var js = sorted[i].joystickNodes;
            for (int k = 0; k < js.Count; k++)
                if (js[k].joystick!.keyboardDrive) keyboardJoysticks++;
        }
        // Nodes are in drawing order, so the last modal that shows is the one on top.
        TopModal = null;
        for (int i = modals.Count - 1; i >= 0 && TopModal == null; i--)
            if (modals[i].modal!.isShowing) TopModal = modals[i].modal;
        if (VerifyMode) Verify(advance);
    }

    static readonly List<Canvas> previous = new();

    static void SortCanvases(Camera? cam)
    {
        canvasSetDirty = false;
        nodesDirty = true;
        previous.Clear();
        previous.AddRange(sorted);
        for (int i = 0; i < sorted.Count; i++) sorted[i].laidOut = false;
        sorted.Clear();
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (!c.isActiveAndEnabled || c.IsDestroyed || HasCanvasAbove(c)) continue;
            if (c.renderMode == RenderMode.WorldSpace && cam == null) continue;
            int k = sorted.Count;
            // World canvases first, then screen canvases; by sorting order, then by when they were enabled.
            while (k > 0 && Before(c, sorted[k - 1])) k--;
            sorted.Insert(k, c);
        }
        for (int i = 0; i < sorted.Count; i++)
        {
            var c = sorted[i];
            // One not drawn until now was not kept up to date; one that was drawn is current.
            if (previous.Contains(c)) c.laidOut = true;
            else c.structureDirty = c.layoutDirty = c.rectsDirty = true;
        }
        previous.Clear();
    }

    // The drawn canvases' trees, one after another in drawing order, with indices into the joined list.
    static void JoinNodes()
    {
        nodesDirty = false;
        nodes.Clear();
        modals.Clear();
        for (int i = 0; i < sorted.Count; i++)
        {
            var c = sorted[i];
            int offset = nodes.Count;
            c.nodeStart = offset;
            var own = c.nodes;
            for (int k = 0; k < own.Count; k++)
            {
                var n = own[k];
                n.nodeIndex = offset + n.localIndex;
                n.subtreeEnd = offset + n.localEnd;
                nodes.Add(n);
            }
            c.nodeEnd = nodes.Count;
            modals.AddRange(c.modalNodes);
        }
    }

    static bool Before(Canvas a, Canvas b)
    {
        int wa = a.renderMode == RenderMode.WorldSpace ? 0 : 1, wb = b.renderMode == RenderMode.WorldSpace ? 0 : 1;
        if (wa != wb) return wa < wb;
        if (a.sortingOrder != b.sortingOrder) return a.sortingOrder < b.sortingOrder;
        return a.enableSerial < b.enableSerial;
    }

    static bool HasCanvasAbove(Canvas c)
    {
        for (var t = c.transform.parent; t != null; t = t.parent)
        {
            var other = t.gameObject.GetComponent<Canvas>();
            if (other != null && other.isActiveAndEnabled) return true;
        }
        return false;
    }

    static void Collect(Canvas c)
    {
        c.structureDirty = false;
        c.layoutDirty = true;
        c.collectStamp++;
        c.nodes.Clear();
        c.modalNodes.Clear();
        c.scrollNodes.Clear();
        c.joystickNodes.Clear();
        nodesDirty = true;
        Applying = true; // a slider placing its fill while it is found marks nothing
        try { Collect(c.rectTransform, null, c); }
        finally { Applying = false; }
    }

    static void Collect(RectTransform rt, RectTransform? parent, Canvas canvas)
    {
        rt.uiParent = parent;
        rt._canvas = canvas;
        rt.collectStamp = canvas.collectStamp;
        Classify(rt);
        rt.contentSized = rt.fitter != null
            || (parent?.layoutGroup is HorizontalOrVerticalLayoutGroup h && (h.childControlWidth || h.childControlHeight));
        var list = canvas.nodes;
        rt.localIndex = list.Count;
        list.Add(rt);
        if (rt.modal != null) canvas.modalNodes.Add(rt);
        if (rt.scrollRect != null) canvas.scrollNodes.Add(rt);
        if (rt.joystick != null) canvas.joystickNodes.Add(rt);
        var t = rt.transform;
        for (int i = 0; i < t.childCount; i++)
        {
            var child = t.GetChild(i).gameObject;
            if (!child.activeInHierarchy) continue;
            var crt = child.GetComponent<RectTransform>();
            if (crt != null) Collect(crt, rt, canvas);
        }
        rt.localEnd = list.Count;
    }

    static void Classify(RectTransform rt)
    {
        rt.ClearFound();
        var comps = rt.gameObject.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || !b.isActiveAndEnabled) continue;
            switch (b)
            {
                case Graphic g: rt.graphic ??= g; break;
                case CanvasGroup cg: rt.group ??= cg; break;
                case LayoutGroup lg: rt.layoutGroup ??= lg; break;
                case ContentSizeFitter f: rt.fitter ??= f; break;
                case RectMask2D m: rt.mask ??= m; break;
                case Selectable s: rt.selectable ??= s; break;
                case ScrollRect sr: rt.scrollRect ??= sr; break;
                case ModalPanel m: rt.modal ??= m; break;
                case Joystick j: rt.joystick ??= j; break;
            }
        }
        if (rt.selectable is Slider slider) slider.UpdateVisuals();
    }

    static void LayoutCanvas(Canvas c, Camera? cam, bool advance, float dt)
    {
        c.laidOut = true;
        if (c.layoutDirty) Apply(c, cam, layout: true);
        // Scroll views move their content (and its indicator) after sizing, before placing; what
        // they move marks the canvas like any other change, and is laid out before it is placed.
        var scrolls = c.scrollNodes;
        for (int i = 0; i < scrolls.Count; i++)
        {
            var sr = scrolls[i].scrollRect!;
            try { sr.UpdateScroll(advance, dt); }
            catch (Exception ex) { Engine.ReportException(ex, sr); }
        }
        if (c.layoutDirty) Apply(c, cam, layout: true);
        if (c.rectsDirty) Apply(c, cam, layout: false);
    }

    // The system's own writes (layout groups placing children, fitters sizing) mark nothing.
    static void Apply(Canvas c, Camera? cam, bool layout)
    {
        Applying = true;
        try
        {
            if (layout) LayoutPasses(c, cam);
            else RectPass(c);
        }
        finally { Applying = false; }
    }

    /// <summary>True during the vertical half of a layout pass, when every width below has been computed.</summary>
    internal static bool LayingOutVertically { get; private set; }

    /// <summary>Set when a layout group changed a child's width during the vertical half: the widths under it are out of date.</summary>
    internal static bool WidthsChangedLate;

    static void LayoutPasses(Canvas c, Camera? cam)
    {
        c.layoutDirty = false;
        c.rectsDirty = true;
        // A pass from scratch must leave nothing that a second one would change, or the kept layout
        // would stay one pass behind: a late width is followed by another pass (twice at most).
        for (int pass = 0; pass < 3; pass++)
        {
            WidthsChangedLate = false;
            try { LayoutPass(c, cam); }
            finally { LayingOutVertically = false; }
            if (!WidthsChangedLate) break;
        }
    }

    static void LayoutPass(Canvas c, Camera? cam)
    {
        var nodes = c.nodes;
        var root = c.rectTransform;
        int s = 0, e = nodes.Count;
        if (c.renderMode == RenderMode.ScreenSpaceOverlay)
        {
            float k = c.scaleFactor;
            root.width = VirtualCanvas.Width / k;
            root.height = VirtualCanvas.Height / k;
            root._screenScale = new Vector2(k, k);
            root._screenRect = new Rect(0, 0, VirtualCanvas.Width, VirtualCanvas.Height);
        }
        else
        {
            root.width = root.sizeDelta.X;
            root.height = root.sizeDelta.Y;
            var view = cam!.GetView();
            var ls = root.transform.lossyScale;
            var k = new Vector2(MathF.Abs(ls.X), MathF.Abs(ls.Y)) * view.pixelsPerUnit;
            var pivotAt = view.WorldToCanvas(root.transform.position);
            var size = new Vector2(root.width, root.height) * k;
            root._screenScale = k;
            root._screenRect = new Rect(pivotAt.X - root.pivot.X * size.X, pivotAt.Y - root.pivot.Y * size.Y, size.X, size.Y);
        }

        // Horizontal sizes, children first; then widths and placement, parents first.
        for (int i = e - 1; i >= s; i--) CallLayout(nodes[i].layoutGroup, 0);
        for (int i = s; i < e; i++)
        {
            var n = nodes[i];
            if (i != s)
            {
                if (n.fitter != null) n.fitter.Fit(n, 0);
                n.ComputeSize(0, n.uiParent!.width);
            }
            CallLayout(n.layoutGroup, 2);
        }
        LayingOutVertically = true;
        // Heights from the anchors first, so vertical sizes can read their container's height.
        for (int i = s + 1; i < e; i++) nodes[i].ComputeSize(1, nodes[i].uiParent!.height);
        for (int i = e - 1; i >= s; i--) CallLayout(nodes[i].layoutGroup, 1);
        for (int i = s; i < e; i++)
        {
            var n = nodes[i];
            if (i != s)
            {
                if (n.fitter != null) n.fitter.Fit(n, 1);
                n.ComputeSize(1, n.uiParent!.height);
            }
            CallLayout(n.layoutGroup, 3);
        }
    }

    // Rectangles on the canvas and what the groups above say.
    static void RectPass(Canvas c)
    {
        c.rectsDirty = false;
        var nodes = c.nodes;
        var root = c.rectTransform;
        int s = 0, e = nodes.Count;
        var rg = root.group;
        root.groupAlpha = rg != null ? Math.Clamp(rg.alpha, 0f, 1f) : 1f;
        root.drawAlpha = root.groupAlpha;
        root.groupInteractable = rg == null || rg.interactable;
        root.groupBlocks = rg == null || rg.blocksRaycasts;
        root.childAlpha = root.drawAlpha * (root.selectable != null && root.selectable.DimsChildren ? Selectable.DisabledChildAlpha : 1f);
        root.hasClip = false;
        for (int i = s + 1; i < e; i++)
        {
            var n = nodes[i];
            var p = n.uiParent!;
            var ps = p._screenScale;
            var ls = n.transform.localScale;
            var scale = new Vector2(MathF.Abs(ps.X * ls.X), MathF.Abs(ps.Y * ls.Y));
            var pivotLocal = n.PivotInParent(p.width, p.height);
            var pivotScreen = p._screenRect.position + pivotLocal * ps;
            var size = new Vector2(n.width, n.height) * scale;
            n._screenScale = scale;
            n._screenRect = new Rect(pivotScreen.X - n.pivot.X * size.X, pivotScreen.Y - n.pivot.Y * size.Y, size.X, size.Y);

            var g = n.group;
            bool reset = g != null && g.ignoreParentGroups;
            float ga = g != null ? Math.Clamp(g.alpha, 0f, 1f) : 1f;
            n.groupAlpha = (reset ? 1f : p.groupAlpha) * ga;
            n.drawAlpha = (reset ? 1f : p.childAlpha) * ga;
            n.groupInteractable = (reset || p.groupInteractable) && (g == null || g.interactable);
            n.groupBlocks = (reset || p.groupBlocks) && (g == null || g.blocksRaycasts);
            // After its own interactivity: whether a selectable dims its children depends on it.
            n.childAlpha = n.drawAlpha * (n.selectable != null && n.selectable.DimsChildren ? Selectable.DisabledChildAlpha : 1f);

            if (p.mask != null)
            {
                n.clip = p.hasClip ? Rect.Intersect(p.clip, p._screenRect) : p._screenRect;
                n.hasClip = true;
            }
            else
            {
                n.hasClip = p.hasClip;
                n.clip = p.clip;
            }
        }
    }

    static void CallLayout(LayoutGroup? lg, int step)
    {
        if (lg == null) return;
        try
        {
            switch (step)
            {
                case 0: lg.CalculateLayoutInputHorizontal(); break;
                case 1: lg.CalculateLayoutInputVertical(); break;
                case 2: lg.SetLayoutHorizontal(); break;
                default: lg.SetLayoutVertical(); break;
            }
        }
        catch (Exception ex) { Engine.ReportException(ex, lg); }
    }

    // ---- checking ----

    /// <summary>
    /// Off by default. On, every pass is followed by a pass from scratch (every canvas collected,
    /// laid out and placed), and whatever differs from what the pass had left (an object's place in
    /// the drawing order, its parent, a size, a rectangle, an opacity, interactivity, pointer blocking,
    /// clipping, the top modal panel, the keyboard joysticks) is described in <see cref="VerifyFailures"/>.
    /// For tests: a change that marks nothing shows as a stale rectangle here.
    /// </summary>
    public static bool VerifyMode { get; set; }

    /// <summary>The differences found in verify mode, oldest first (at most 50).</summary>
    public static readonly List<string> VerifyFailures = new();

    record struct NodeState(RectTransform rt, RectTransform? parent, int index, int end, float width, float height,
        Rect screenRect, Vector2 screenScale, float groupAlpha, float drawAlpha, float childAlpha,
        bool interactable, bool blocks, bool hasClip, Rect clip, bool contentSized);

    static NodeState StateOf(RectTransform n) => new(n, n.uiParent, n.nodeIndex, n.subtreeEnd, n.width, n.height,
        n._screenRect, n._screenScale, n.groupAlpha, n.drawAlpha, n.childAlpha, n.groupInteractable, n.groupBlocks,
        n.hasClip, n.hasClip ? n.clip : default, n.contentSized);

    static void Verify(bool advance)
    {
        var kept = new List<NodeState>(nodes.Count);
        foreach (var n in nodes) kept.Add(StateOf(n));
        var keptModal = TopModal;
        int keptJoysticks = keyboardJoysticks;
        VerifyMode = false;
        try { RefreshAll(); }
        finally { VerifyMode = true; }

        string when = $"frame {Time.frameCount}{(advance ? "" : " (drawing)")}";
        if (kept.Count != nodes.Count) Fail($"{when}: {kept.Count} objects laid out, {nodes.Count} from scratch");
        for (int i = 0; i < Math.Min(kept.Count, nodes.Count); i++)
        {
            var fresh = StateOf(nodes[i]);
            if (kept[i] == fresh) continue;
            Fail($"{when}: {PathOf(nodes[i])}: {Difference(kept[i], fresh)}");
            if (VerifyFailures.Count >= 50) return;
        }
        if (keptModal != TopModal) Fail($"{when}: top modal {keptModal?.name ?? "none"}, from scratch {TopModal?.name ?? "none"}");
        if (keptJoysticks != keyboardJoysticks) Fail($"{when}: {keptJoysticks} keyboard joysticks, from scratch {keyboardJoysticks}");
    }

    static void Fail(string what)
    {
        if (VerifyFailures.Count < 50) VerifyFailures.Add(what);
    }

    static string Difference(NodeState a, NodeState b)
    {
        if (a.rt != b.rt) return $"object {PathOf(a.rt)} where {PathOf(b.rt)} is from scratch";
        if (a.parent != b.parent) return $"parent {a.parent?.name ?? "none"} vs {b.parent?.name ?? "none"}";
        if (a.index != b.index || a.end != b.end) return $"order {a.index}..{a.end} vs {b.index}..{b.end}";
        if (a.width != b.width || a.height != b.height) return $"size {a.width}x{a.height} vs {b.width}x{b.height}";
        if (a.screenRect != b.screenRect || a.screenScale != b.screenScale) return $"rectangle {a.screenRect} x{a.screenScale} vs {b.screenRect} x{b.screenScale}";
        if (a.groupAlpha != b.groupAlpha || a.drawAlpha != b.drawAlpha || a.childAlpha != b.childAlpha)
            return $"alpha {a.groupAlpha}/{a.drawAlpha}/{a.childAlpha} vs {b.groupAlpha}/{b.drawAlpha}/{b.childAlpha}";
        if (a.interactable != b.interactable || a.blocks != b.blocks) return $"interactable/blocks {a.interactable}/{a.blocks} vs {b.interactable}/{b.blocks}";
        if (a.hasClip != b.hasClip || a.clip != b.clip) return $"clip {(a.hasClip ? a.clip.ToString() : "none")} vs {(b.hasClip ? b.clip.ToString() : "none")}";
        return $"content-sized {a.contentSized} vs {b.contentSized}";
    }

    static string PathOf(RectTransform rt)
    {
        string path = rt.name;
        for (var p = rt.uiParent; p != null; p = p.uiParent) path = p.name + "/" + path;
        return path;
    }

    // ---- the pointer ----

    /// <summary>The topmost raycast target under a canvas point in a group that blocks the pointer, or null.</summary>
    public static RectTransform? Raycast(Vector2 p)
    {
        for (int i = nodes.Count - 1; i >= 0; i--)
        {
            var n = nodes[i];
            var g = n.graphic;
            if (g == null || !g.raycastTarget || !n.groupBlocks) continue;
            if (!n._screenRect.Contains(p) || (n.hasClip && !n.clip.Contains(p))) continue;
            if (!g.HitTest(p)) continue;
            return n;
        }
        return null;
    }

    // ---- drawing ----

    static int drawnFrame = -1;

    // Game code ran since the frame's first layout; lay out once more before the first pass that draws.
    static void RefreshForDrawing()
    {
        if (drawnFrame == Time.frameCount) return;
        drawnFrame = Time.frameCount;
        Refresh(false);
    }

    static void DrawOverlay()
    {
        RefreshForDrawing();
        Draw(Drawer, RenderMode.ScreenSpaceOverlay);
    }

    static void DrawWorld()
    {
        bool any = false;
        for (int i = 0; i < canvases.Count && !any; i++) any = canvases[i].renderMode == RenderMode.WorldSpace;
        if (!any) return;
        RefreshForDrawing();
        Draw(Drawer, RenderMode.WorldSpace);
    }

    /// <summary>Draws every laid-out canvas of one mode with a back end (tests pass a recorder).</summary>
    public static void Draw(IUiDrawer d, RenderMode mode)
    {
        for (int ci = 0; ci < sorted.Count; ci++)
        {
            var c = sorted[ci];
            if (!c.laidOut || c.renderMode != mode) continue;
            // Bars over things off screen are skipped whole (their children stay inside them in practice).
            if (mode == RenderMode.WorldSpace && !c.rectTransform._screenRect.Overlaps(CanvasBounds)) continue;
            DrawRange(d, c.nodeStart, c.nodeEnd);
            EventSystem.DrawFocus(d, c);
        }
    }

    static readonly Rect CanvasBounds = new(0, 0, VirtualCanvas.Width, VirtualCanvas.Height);

    static void DrawRange(IUiDrawer d, int s, int e)
    {
        int depth = 0;
        for (int i = s; i < e; i++)
        {
            while (depth > 0 && clipEnds[depth - 1] <= i) { d.PopClip(); depth--; }
            var n = nodes[i];
            if (n.groupAlpha <= 0f || n.drawAlpha <= 0f)
            {
                i = n.subtreeEnd - 1; // an invisible group hides everything under it
                continue;
            }
            var g = n.graphic;
            if (g != null && (!n.hasClip || n.clip.Overlaps(n._screenRect)))
            {
                try { g.Draw(new UiDrawArgs(d, n._screenRect, n._screenScale, n.drawAlpha)); }
                catch (Exception ex) { Engine.ReportException(ex, g); }
            }
            if (n.mask != null && depth < clipEnds.Length && n.subtreeEnd > i + 1)
            {
                d.PushClip(n.hasClip ? Rect.Intersect(n.clip, n._screenRect) : n._screenRect);
                clipEnds[depth++] = n.subtreeEnd;
            }
        }
        while (depth > 0) { d.PopClip(); depth--; }
    }
}
