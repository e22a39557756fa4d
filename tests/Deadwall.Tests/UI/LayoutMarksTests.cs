/*
 * Runs a table of named changes against one prepared scene of two canvases. The constructor builds
 * the scene, turns verify mode on and lets it settle; the theory then draws, applies one change,
 * runs a frame, looks for verify failures and draws again to see a difference. xUnit makes a new
 * instance for each case, so changes do not pile up, but verify mode and text legibility are
 * static and Dispose must put them back. A last test feeds verify mode a layout that breaks the
 * marking rule, to show that the empty failure lists mean something.
 */
using System.Numerics;
using GameArt = Deadwall.Art.GameArt;
using Deadwall.Platform;

namespace Deadwall.Tests.UI;

/// <summary>
/// Each layout input marks its canvas when set: after the change one frame's kept layout equals a
/// layout from scratch (verify mode), and what is drawn changed (the case did something).
/// </summary>
public class LayoutMarksTests : UiTestBase, IDisposable
{
    readonly Canvas front, back;
    readonly RectTransform panel, box, child;
    readonly HorizontalLayoutGroup row;
    readonly Text label, fitted;
    readonly Image icon;
    readonly LayoutElement sized;
    readonly ContentSizeFitter fitter;
    readonly Slider bar;
    readonly Button button;
    readonly CanvasGroup group;

    public LayoutMarksTests()
    {
        // Two overlapping layers are needed for the canvas-order case: raising this one from 0 to
        // 5 puts it above the front canvas, which changes the order of the draw calls.
        back = NewCanvas(0);
        front = NewCanvas(1);
        panel = Ui.Panel(back, "Panel").rectTransform;
        panel.Stretch(100, 100, 100, 100);
        row = Ui.Row(panel, 10);
        row.rectTransform.Place(Vector2.Zero, new Vector2(1200, 100), new Vector2(20, 20));
        // Expansion starts off so that the row keeps spare width: alignment then has room to move
        // the children, and the expansion case has something to switch on.
        row.childForceExpandWidth = false;
        label = Ui.Label(row, "Cash", 32, name: "Label");
        icon = Ui.Image(row, "Icon", GameArt.Get("UI_Gem"));
        sized = Ui.Size(Ui.Panel(row, "Sized"), 120, 60);
        fitted = Ui.Label(panel, "Fitted", 32, name: "Fitted");
        fitted.rectTransform.Place(new Vector2(0, 0.5f), new Vector2(10, 50));
        // The fitter takes its width from the text, so a new text has to resize the label's own
        // rectangle with no layout group above it.
        fitter = fitted.gameObject.AddComponent<ContentSizeFitter>();
        fitter.horizontalFit = ContentSizeFitter.FitMode.PreferredSize;
        bar = Ui.ProgressBar(panel, Rgba.white, 0.5f);
        bar.rectTransform.Place(new Vector2(0, 1), new Vector2(400, 30), new Vector2(20, -20));
        button = Ui.Button(panel, "Go", name: "Go");
        button.rectTransform.Place(new Vector2(1, 1), new Vector2(200, 80), new Vector2(-20, -20));
        box = Ui.Panel(front, "Box").rectTransform;
        box.Place(new Vector2(0.5f, 0.5f), new Vector2(300, 200));
        child = Ui.Panel(box, "Child").rectTransform;
        // Stretched with margins of 10, the child depends on the box's size, so a change to the
        // box must reach it too.
        child.Stretch(10, 10, 10, 10);
        group = Ui.Group(box);
        // Switched on only after the scene is built. The two frames then give the changes a
        // settled layout to start from.
        UiSystem.VerifyMode = true;
        Frame(2);
    }

    /// <summary>
    /// The text-size case changes a static setting, and verify mode is static too; left as they
    /// are, they would leak into tests that run later.
    /// </summary>
    public void Dispose()
    {
        UiSystem.VerifyMode = false;
        Text.SetLegibility(0, 1);
    }

    /// <summary>
    /// Only the names go to xUnit, as plain strings that it can show and serialise; the test looks
    /// the action up by name. A new entry in Changes is therefore a new case with nothing else to
    /// register.
    /// </summary>
    public static TheoryData<string> Cases() => new(Changes.Keys);

    /// <summary>
    /// An action gets the test instance and must change something that is drawn, unless its name is
    /// also in Unseen. Some need preparation to be visible: the group that cannot be used first
    /// gets a button on the box and a frame to settle, since shutting off a group shows only
    /// through a control inside it.
    /// </summary>
    static readonly Dictionary<string, Action<LayoutMarksTests>> Changes = new()
    {
        ["a label's text in a row"] = t => t.label.text = "A much longer amount of cash",
        ["a label's text from characters"] = t => t.label.SetText("12345678".AsSpan()),
        ["a label's font size"] = t => t.label.fontSize = 60,
        ["a label's style"] = t => t.label.fontStyle = FontStyle.Bold,
        ["a label's wrapping"] = t => { t.label.text = "Cash and more cash"; t.label.horizontalOverflow = HorizontalWrapMode.Overflow; },
        ["a fitted label's text"] = t => t.fitted.text = "Fitted to a longer text",
        ["an image's sprite in a row"] = t => t.icon.sprite = GameArt.Get("UI_Panel"),
        ["the text-size setting"] = _ => Text.SetLegibility(30, 1.3f),
        ["a layout element's size"] = t => t.sized.preferredWidth = 300,
        ["a layout element ignored"] = t => t.sized.ignoreLayout = true,
        ["a row's spacing"] = t => t.row.spacing = 60,
        ["a row's padding"] = t => t.row.padding = new RectOffset(40, 0, 10, 0),
        ["a row's alignment"] = t => t.row.childAlignment = TextAnchor.MiddleRight,
        ["a row's order"] = t => t.row.reverseArrangement = true,
        ["a row's size control"] = t => t.row.childControlWidth = false,
        ["a row's expansion"] = t => t.row.childForceExpandWidth = true,
        ["a fitter's mode"] = t => t.fitter.horizontalFit = ContentSizeFitter.FitMode.MinSize,
        ["anchors"] = t => t.box.anchorMin = new Vector2(0.2f, 0.5f),
        ["a pivot"] = t => t.box.pivot = Vector2.Zero,
        ["a size"] = t => t.box.sizeDelta = new Vector2(500, 200),
        ["an offset"] = t => t.child.offsetMin = new Vector2(40, 40),
        ["a position"] = t => t.box.anchoredPosition = new Vector2(50, 80),
        ["a scale"] = t => t.box.transform.localScale = new Vector2(2, 2),
        ["a world position"] = t => t.box.transform.position += new Vector2(30, 0),
        ["an object hidden"] = t => t.child.gameObject.SetActive(false),
        ["an object moved to another parent"] = t => t.child.transform.SetParent(t.row.transform, false),
        ["an object destroyed"] = t => GameObject.Destroy(t.child.gameObject),
        ["a layout added"] = t => t.label.gameObject.AddComponent<LayoutElement>().preferredWidth = 10,
        ["a layout element switched off"] = t => t.sized.enabled = false,
        // Switched off, a layout leaves its children where it put them: nothing to see, but nothing stale either.
        ["a layout switched off"] = t => t.row.enabled = false,
        ["a new object"] = t => Ui.Panel(t.row, "New"),
        ["a slider's range"] = t => t.bar.maxValue = 2,
        ["a slider's value"] = t => t.bar.value = 0.1f,
        ["a slider's direction"] = t => t.bar.direction = Slider.Direction.RightToLeft,
        ["a button that cannot be used"] = t => t.button.interactable = false,
        ["a button's looks on"] = t =>
        {
            // With no transition, becoming unusable leaves the button's looks alone, and the frame
            // settles that state. Turning the tint on afterwards is then the only step that can
            // bring in the disabled colour, so the transition setting has to leave its own mark.
            t.button.transition = Selectable.Transition.None;
            t.button.interactable = false;
            Frame();
            t.button.transition = Selectable.Transition.ColorTint;
        },
        ["a group's alpha"] = t => t.group.alpha = 0.3f,
        ["a group shut"] = t => t.group.alpha = 0f,
        ["a group that cannot be used"] = t => { t.box.gameObject.AddComponent<Button>(); Frame(); t.group.interactable = false; },
        ["a canvas's order"] = t => t.back.sortingOrder = 5,
        ["a canvas switched off"] = t => t.front.enabled = false,
        ["a canvas's scale"] = t =>
        {
            var s = t.back.GetComponent<CanvasScaler>()!;
            // Mode and factor are set without a frame between them, so one pass must take in both.
            s.uiScaleMode = CanvasScaler.ScaleMode.ConstantPixelSize;
            s.scaleFactor = 1.5f;
        },
    };

    // Changes that keep every rectangle where it was.
    static readonly HashSet<string> Unseen = new() { "a layout switched off", "a row's size control" };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_change_of_a_layout_input_shows_at_the_next_frame(string change)
    {
        // Taken before the change, from the layout that the constructor settled; it is what the
        // later drawing is compared with.
        var before = Drawn();
        Changes[change](this);
        Frame();
        // Empty means that the kept layout matched the one from scratch. This alone would also
        // pass if the change did nothing, which is why the drawing is compared as well.
        Assert.Empty(UiSystem.VerifyFailures);
        // Names in Unseen skip only this comparison; their layout is still verified.
        if (!Unseen.Contains(change)) Assert.NotEqual(before, Drawn());
        Frame(3); // and it stays
        Assert.Empty(UiSystem.VerifyFailures);
    }

    /// <summary>
    /// Turns a drawing pass into one string, a line per call in drawing order, so a moved,
    /// recoloured, missing or reordered call makes two results differ. Only overlay canvases are
    /// drawn.
    /// </summary>
    static string Drawn()
    {
        var d = new RecordingDrawer();
        UiSystem.Refresh(); // as the drawing pass does
        UiSystem.Draw(d, RenderMode.ScreenSpaceOverlay);
        return string.Join("\n", d.Calls);
    }

    /// <summary>A layout whose own setting is a plain field: setting it marks nothing.</summary>
    sealed class UnmarkedLayout : LayoutGroup
    {
        /// <summary>
        /// A plain field has no setter that could mark the canvas; making it a marking property
        /// would defeat the test below.
        /// </summary>
        public float childWidth = 100;
        public override void CalculateLayoutInputVertical() { }
        public override void SetLayoutHorizontal()
        {
            // Places the children at 0 along the horizontal axis with the current childWidth, so a
            // full pass picks up a new value at once while a kept layout holds the old one.
            for (int i = 0; i < rectChildren.Count; i++) SetChildAlongAxis(rectChildren[i], 0, 0, childWidth);
        }
        public override void SetLayoutVertical() { }
    }

    /// <summary>
    /// Adding the component is itself noticed, so the first frame lays the child out 100 wide and
    /// verifies without failures. Setting 250 afterwards marks nothing: the kept width stays 100
    /// while the pass from scratch gets 250.
    /// </summary>
    [Fact]
    public void Verify_mode_reports_a_layout_input_that_changed_without_a_mark()
    {
        var layout = box.gameObject.AddComponent<UnmarkedLayout>();
        Frame();
        Assert.Empty(UiSystem.VerifyFailures);
        layout.childWidth = 250;
        Frame();
        Assert.NotEmpty(UiSystem.VerifyFailures);
        // The message names the object by its path and gives the kept size first, hence 100 and
        // not 250.
        Assert.Contains("Box/Child: size 100x", UiSystem.VerifyFailures[0]);
    }
}
