/*
 * Ties a component to its GameObject and forwards lookups, tag and name to it, so setting name on
 * a component renames the whole object. Attach must come first, because the forwarding members go
 * through gameObject, which throws without an owner.
 */
namespace Deadwall.Platform;

/// <summary>A part of a <see cref="GameObject"/>. Plain components have no engine calls; see <see cref="Behaviour"/>.</summary>
public abstract class Component : EngineObject
{
    GameObject? _gameObject;

    public GameObject gameObject => _gameObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object.");
    public Transform transform => gameObject.transform;
    public string tag { get => gameObject.tag; set => gameObject.tag = value; }
    public string name { get => gameObject.name; set => gameObject.name = value; }

    internal void Attach(GameObject owner) => _gameObject = owner;

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => gameObject.TryGetComponent(out component);
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => gameObject.GetComponentInParent<T>();
    public void GetComponents<T>(List<T> results) where T : class => gameObject.GetComponents(results);
    public bool CompareTag(string t) => gameObject.CompareTag(t);

    /// <summary>Called once when the component is added, before any engine call; for plain components.</summary>
    internal virtual void OnAttached() { }
    /// <summary>
    /// Does nothing here; Behaviour overrides it to wake up or to run its enable and disable hooks.
    /// </summary>
    internal virtual void OnObjectActivationChanged() { }
    /// <summary>
    /// A plain component has no hooks to run, so marking it is enough; Behaviour overrides this to
    /// call OnDisable and OnDestroy first.
    /// </summary>
    internal virtual void DestroyNow() => IsDestroyed = true;

    /// <summary>
    /// Reads the field rather than the property, so an unattached component can still be printed.
    /// </summary>
    public override string ToString() => _gameObject == null ? GetType().Name : $"{_gameObject.name} ({GetType().Name})";
}
