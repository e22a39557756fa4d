using System.Numerics;

namespace Deadwall.Platform;

/// <summary>
/// Runs the interface. Each frame, before any fixed step or Update, it lays out every canvas,
/// routes the pointer and the navigation keys (<see cref="EventSystem"/>), updates the joysticks
/// and blends the widget looks; the window host's interface pass lays out again (so changes made
/// during Update show in the same frame) and draws. Layout per canvas: horizontal sizes (children
/// first), horizontal placement (parents first), the same vertically, scroll views, then rectangles
/// on the canvas, group opacity, interactivity, pointer blocking and clipping. Allocates nothing per frame.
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

    static readonly Action preUpdate = PreUpdate, drawOverlay = DrawOverlay, drawWorld = DrawWorld;

    /// <summary>Back end used by the render passes.</summary>
    public static IUiDrawer Drawer { get; set; } = RaylibUiDrawer.Instance;

    /// <summary>Counts layout passes; a rectangle is current when its stamp equals it.</summary>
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
        EventSystem.ResetState();
    }

    internal static void Register(Canvas c)
    {
        if (!canvases.Contains(c))
        {
            c.enableSerial = ++serial;
            canvases.Add(c);
        }
        if (!Engine.PreUpdateHooks.Contains(preUpdate)) Engine.PreUpdateHooks.Add(preUpdate, 100, FrameSection.Interface);
        RenderHooks.Add(RenderHooks.Interface, drawOverlay);
        RenderHooks.Add(RenderHooks.WorldOverlay, drawWorld);
    }

    internal static void Unregister(Canvas c) => canvases.Remove(c);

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

    /// <summary>Lays out every canvas now (tests call it after changing widgets; the frame calls it itself).</summary>
    public static void Refresh() => Refresh(false);

    static void Refresh(bool advance)
    {
        LayoutStamp++;
        nodes.Clear();
        modals.Clear();
        sorted.Clear();
        keyboardJoysticks = 0;
        var cam = Camera.main;
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            c.laidOut = false;
            if (!c.isActiveAndEnabled || c.IsDestroyed || HasCanvasAbove(c)) continue;
            if (c.renderMode == RenderMode.WorldSpace && cam == null) continue;
            int k = sorted.Count;
            // World canvases first, then screen canvases; by sorting order, then by when they were enabled.
            while (k > 0 && Before(c, sorted[k - 1])) k--;
            sorted.Insert(k, c);
        }
        float dt = Time.unscaledDeltaTime;
        for (int i = 0; i < sorted.Count; i++)
        {
            var c = sorted[i];
            c.nodeStart = nodes.Count;
            Collect(c.rectTransform, null, c);
            c.nodeEnd = nodes.Count;
            c.laidOut = true;
            LayoutCanvas(c, cam, advance, dt);
        }
        // Nodes are in drawing order, so the last modal that shows is the one on top.
        TopModal = null;
        for (int i = modals.Count - 1; i >= 0 && TopModal == null; i--)
            if (modals[i].modal!.isShowing) TopModal = modals[i].modal;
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

    static void Collect(RectTransform rt, RectTransform? parent, Canvas canvas)
    {
        rt.uiParent = parent;
        rt._canvas = canvas;
        rt.frameStamp = LayoutStamp;
        Classify(rt);
        rt.nodeIndex = nodes.Count;
        nodes.Add(rt);
        if (rt.modal != null) modals.Add(rt);
        var t = rt.transform;
        for (int i = 0; i < t.childCount; i++)
        {
            var child = t.GetChild(i).gameObject;
            if (!child.activeInHierarchy) continue;
            var crt = child.GetComponent<RectTransform>();
            if (crt != null) Collect(crt, rt, canvas);
        }
        rt.subtreeEnd = nodes.Count;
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
                case Joystick j:
                    rt.joystick ??= j;
                    if (j.keyboardDrive) keyboardJoysticks++;
                    break;
            }
        }
        if (rt.selectable is Slider slider) slider.UpdateVisuals();
    }

    static void LayoutCanvas(Canvas c, Camera? cam, bool advance, float dt)
    {
        var root = c.rectTransform;
        int s = c.nodeStart, e = c.nodeEnd;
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
        for (int i = s; i < e; i++)
        {
            var sr = nodes[i].scrollRect;
            if (sr != null) sr.UpdateScroll(advance, dt);
        }

        // Rectangles on the canvas and what the groups above say.
        var rg = root.group;
        root.groupAlpha = rg != null ? Math.Clamp(rg.alpha, 0f, 1f) : 1f;
        root.drawAlpha = root.groupAlpha;
        root.childAlpha = root.drawAlpha * (root.selectable != null && root.selectable.DimsChildren ? Selectable.DisabledChildAlpha : 1f);
        root.groupInteractable = rg == null || rg.interactable;
        root.groupBlocks = rg == null || rg.blocksRaycasts;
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
            n.childAlpha = n.drawAlpha * (n.selectable != null && n.selectable.DimsChildren ? Selectable.DisabledChildAlpha : 1f);
            n.groupInteractable = (reset || p.groupInteractable) && (g == null || g.interactable);
            n.groupBlocks = (reset || p.groupBlocks) && (g == null || g.blocksRaycasts);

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
