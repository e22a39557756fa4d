using System.Numerics;

namespace Deadwall.Platform;

/// <summary>
/// The "you cannot afford that" answer of a price label: it turns red and shakes sideways for a
/// moment, then settles back where and how it was. Runs on unscaled time (shops pause the game).
/// </summary>
public sealed class RefusedFeedback : Behaviour
{
    public const float Duration = 0.45f;
    const float Amplitude = 12f, Frequency = 38f;

    Graphic? graphic;
    Rgba baseColor;
    Vector2 basePosition;
    float left;

    /// <summary>The refusal sound, played centred with every refusal; set by the scene's sound service.</summary>
    public static AudioClip? Sound;

    static RefusedFeedback() => Engine.Resetting += static () => Sound = null;

    /// <summary>Plays the refusal on the label (the component is added the first time) and sounds it.</summary>
    public static void Play(Graphic? target)
    {
        Audio.Play(Sound);
        if (target == null) return;
        var f = target.GetComponent<RefusedFeedback>() ?? target.gameObject.AddComponent<RefusedFeedback>();
        f.Begin(target);
    }

    /// <summary>True while the shake runs.</summary>
    public bool Playing => left > 0f;

    void Begin(Graphic target)
    {
        if (left <= 0f)
        {
            // Only a settled label gives its resting look; a second refusal mid-shake keeps the first one's.
            graphic = target;
            baseColor = target.color;
            basePosition = target.rectTransform.anchoredPosition;
        }
        left = Duration;
        enabled = true;
    }

    protected override void Update()
    {
        if (left <= 0f || graphic == null) return;
        left -= Time.unscaledDeltaTime;
        var rt = graphic.rectTransform;
        if (left <= 0f)
        {
            left = 0f;
            graphic.color = baseColor;
            rt.anchoredPosition = basePosition;
            return;
        }
        float k = left / Duration; // 1 at the start, 0 at rest
        float x = MathF.Sin((Duration - left) * Frequency) * Amplitude * k;
        rt.anchoredPosition = basePosition + new Vector2(x, 0f);
        graphic.color = Rgba.Lerp(baseColor, UiTheme.Danger.WithAlpha(baseColor.a), MathF.Min(1f, k * 1.6f));
    }

    protected override void OnDisable()
    {
        if (left <= 0f || graphic == null) return;
        left = 0f;
        graphic.color = baseColor;
        graphic.rectTransform.anchoredPosition = basePosition;
    }
}
