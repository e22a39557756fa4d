using System.Numerics;

namespace Deadwall.Platform;

/// <summary>
/// A choice among a few named options, shown as "‹ option ›": a click on the left half steps back,
/// anywhere else steps on; Left and Right step while it has the focus, Submit steps on. It wraps
/// around, so two options make an on/off switch. <see cref="onValueChanged"/> gets the new index.
/// </summary>
public sealed class Stepper : Selectable, IPointerClickHandler, ISubmitHandler
{
    public readonly UiEvent<int> onValueChanged = new();
    public Text? valueText;
    public Text? leftArrow, rightArrow;

    string[] options = Array.Empty<string>();
    int index;

    public int value
    {
        get => index;
        set => Set(value, true);
    }

    public int optionCount => options.Length;
    public string currentOption => options.Length == 0 ? "" : options[index];

    public void SetOptions(string[] names, int selected)
    {
        options = names;
        index = names.Length == 0 ? 0 : Math.Clamp(selected, 0, names.Length - 1);
        Refresh();
    }

    public void SetValueWithoutNotify(int i) => Set(i, false);

    void Set(int i, bool notify)
    {
        if (options.Length == 0) return;
        i = ((i % options.Length) + options.Length) % options.Length;
        if (i == index) { Refresh(); return; }
        index = i;
        Refresh();
        if (notify) onValueChanged.Invoke(index);
    }

    void Step(int by)
    {
        if (!IsInteractable() || options.Length < 2) return;
        Set(index + by, true);
    }

    void Refresh()
    {
        if (valueText != null) valueText.text = currentOption;
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (e.button != 0) return;
        var r = rectTransform.screenRect;
        Step(e.position.X < r.x + r.width * 0.3f ? -1 : 1);
    }

    public void OnSubmit() => Step(1);

    protected internal override bool OnMove(Vector2 d)
    {
        if (d.X == 0 || !IsInteractable()) return false;
        Step(MathF.Sign(d.X));
        return true;
    }
}

public static partial class Ui
{
    /// <summary>A stepper of <paramref name="width"/> × <paramref name="height"/>: a raised box, arrows at both ends, the option centred.</summary>
    public static Stepper Stepper(Component parent, string[] options, int selected, float width = 460, float height = 64, string name = "Stepper")
    {
        var rt = Ui.Rect(name, parent);
        rt.Place(new Vector2(0.5f, 0.5f), new Vector2(width, height));
        var img = rt.gameObject.AddComponent<Image>();
        img.color = UiTheme.PanelRaised;
        img.cornerRadius = UiTheme.SmallRadius + 2;
        img.outlineWidth = 1.5f;
        img.outlineColor = Rgba.FromBytes(255, 255, 255, 34);
        var s = rt.gameObject.AddComponent<Stepper>();
        s.targetGraphic = img;
        s.leftArrow = Ui.Label(s, "<", 30, TextAnchor.MiddleLeft, UiTheme.Accent, FontStyle.Bold, "Left");
        s.leftArrow.rectTransform.Stretch(20, 0, 20, 0);
        s.rightArrow = Ui.Label(s, ">", 30, TextAnchor.MiddleRight, UiTheme.Accent, FontStyle.Bold, "Right");
        s.rightArrow.rectTransform.Stretch(20, 0, 20, 0);
        s.valueText = Ui.Label(s, "", 28, TextAnchor.MiddleCenter, UiTheme.Text, FontStyle.Bold, "Value");
        s.valueText.rectTransform.Stretch(48, 0, 48, 0);
        s.SetOptions(options, selected);
        return s;
    }
}
