using System.Numerics;
using Deadwall.Platform;

namespace Deadwall;

/// <summary>A pooled world text that rises, shrinks away and returns to its pool: damage numbers, cash rewards.</summary>
public sealed class FloatingText : Behaviour
{
    public float _maxMoveRange = 0.45f;
    public float _moveTime = 0.65f;
    public float _scaleTime = 0.2f;
    public TextMeshWorld? textMesh;

    Vector2 restScale;
    Action? onRiseDone, onShrinkDone;

    protected override void Awake()
    {
        textMesh ??= GetComponent<TextMeshWorld>();
        onRiseDone = RiseDone;
        onShrinkDone = ShrinkDone;
    }

    /// <summary>
    /// Takes a text from the FloatingDamage pool; the characters are copied, so a number formatted
    /// into a reused buffer makes no string. The layer is not applied: cash and damage share one order.
    /// </summary>
    public static FloatingText Create(Vector2 position, ReadOnlySpan<char> text, Rgba color, int layer)
    {
        var go = ObjectPooler.Spawn(ObjectPooler.PoolType.FloatingDamage, position, 0f);
        var ft = go.GetComponent<FloatingText>()
            ?? throw new InvalidOperationException("The FloatingDamage pool's template has no FloatingText.");
        ft.Setup(text, color);
        return ft;
    }

    public void Setup(ReadOnlySpan<char> text, Rgba color)
    {
        // A text handed out again before it finished: restart cleanly from its rest scale.
        if (transform.DOKill() > 0) transform.localScale = restScale;
        restScale = transform.localScale;
        float rise = _maxMoveRange * Rng.value;
        transform.DOMoveY(transform.position.Y + rise, _moveTime).OnComplete(onRiseDone!);
        if (textMesh != null)
        {
            textMesh.SetText(text);
            textMesh.color = color;
            textMesh.enabled = true;
        }
    }

    /// <summary>Keeps the text's whole life (its pool copy, its rise) but draws nothing: damage numbers turned off.</summary>
    public void Hide()
    {
        if (textMesh != null) textMesh.enabled = false;
    }

    public void SetColor(Rgba color)
    {
        if (textMesh != null) textMesh.color = color;
    }

    void RiseDone() => transform.DOScale(Vector2.Zero, _scaleTime).OnComplete(onShrinkDone!);

    void ShrinkDone()
    {
        transform.localScale = restScale;
        gameObject.SetActive(false);
    }

    protected override void OnDisable()
    {
        // Deactivated early (scene change, pool reset): no half-finished tween may act on it later.
        if (transform.DOKill() > 0) transform.localScale = restScale;
    }

    /// <summary>The template of the FloatingDamage pool.</summary>
    public static Prefab Template(float fontSize = 0.42f) => new("FloatingText", () =>
    {
        var go = new GameObject("FloatingText");
        var mesh = go.AddComponent<TextMeshWorld>();
        mesh.fontSize = fontSize;
        go.AddComponent<FloatingText>().textMesh = mesh;
        return go;
    });
}
