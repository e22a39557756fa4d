using System.Numerics;
using Deadwall.Platform;

namespace Deadwall;

/// <summary>The gem every killed zombie drops: it flies straight at the player and counts on pick-up.</summary>
public class Gem : Behaviour
{
    public const float DefaultSpeed = 7.5f;

    public SpriteRenderer? _spriteRenderer;
    public float _gemSpeed = DefaultSpeed;
    Transform? _target;
    Rigidbody2D? _body;

    public Transform? Target => _target;

    /// <summary>Takes a gem from the pool at <paramref name="position"/> and sends it after the player.</summary>
    public static Gem Create(Vector3 position)
    {
        var go = ObjectPooler.Spawn(ObjectPooler.PoolType.Gem, new Vector2(position.X, position.Y), 0f);
        var gem = go.GetComponent<Gem>() ?? throw new InvalidOperationException("The Gem pool's template has no Gem component.");
        gem.Initalize();
        return gem;
    }

    public static Gem Create(Vector2 position) => Create(new Vector3(position, 0f));

    public void Initalize()
    {
        if (_spriteRenderer != null) _spriteRenderer.color = Rgba.white;
        // Pooled gems outlive their level: find the player afresh every time.
        _target = LevelLinks.PlayerTransform();
    }

    protected override void Update()
    {
        if (_target == null || _target.IsDestroyed) return;
        transform.position = MoveTowards(transform.position, _target.position, _gemSpeed * Time.deltaTime);
        // Moved by hand, a body that fell asleep would never meet the (resting, also asleep) player.
        (_body ??= GetComponent<Rigidbody2D>())?.WakeUp();
    }

    static Vector2 MoveTowards(Vector2 from, Vector2 to, float maxStep)
    {
        var d = to - from;
        float len = d.Length();
        return len <= maxStep || len == 0f ? to : from + d / len * maxStep;
    }

    protected internal override void OnTriggerEnter2D(Collider2D other)
    {
        if (other.gameObject.CompareTag(Constants.PlayerTag)) PickupGem();
    }

    public void PickupGem()
    {
        SoundManager.PlaySound(SoundManager.GemPickup, transform.position, 1f);
        GameEvents.OnGemPickup.Invoke(1);
        gameObject.SetActive(false);
    }
}
