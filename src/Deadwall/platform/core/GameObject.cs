/*
 * Holds a scene object's component list and its two activity flags, and pushes each change of
 * activity down the transform tree. The constructor attaches a transform and then reports the
 * object to the engine; components added later are found by scanning the list. SetActive changes
 * the object's own flag, and ActivationMayHaveChanged derives the effective one from it and the
 * parent, notifies the components and recurses into the children. While an object is dormant
 * CanAwake is false, until WakeTree clears the flag through the subtree and wakes the behaviours.
 * The static methods at the end forward to Engine.
 */
namespace Deadwall.Platform;

/// <summary>A scene object: a name, a tag, a layer, an active flag, a transform and components.</summary>
public sealed class GameObject : EngineObject
{
    public const string Untagged = "Untagged";

    readonly List<Component> _components = new();
    bool _activeSelf = true;
    /// <summary>
    /// Cached result of the own flag and the parent's cached value, so reading it needs no walk up
    /// the tree.
    /// </summary>
    bool _activeInHierarchy = true;
    int _layer;

    public string name { get; set; }
    public string tag { get; set; } = Untagged;
    public Transform transform { get; }
    public Scene? scene { get; internal set; }

    /// <summary>Objects made inside a construction scope (template copies, scene builds) wake when the scope closes.</summary>
    internal bool dormant;
    internal bool survivesLoads;
    /// <summary>The physics messages some live behaviour of this object handles; the physics world sends no others.</summary>
    internal HookMask messageHooks;

    internal void RefreshMessageHooks()
    {
        // Rebuilt from nothing because two behaviours may share a hook: when one stops being live,
        // its bit must stay for the other.
        var m = HookMask.None;
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is Behaviour { isLive: true } b) m |= b.hooks;
        messageHooks = m & HookMask.Messages;
    }

    public int layer
    {
        get => _layer;
        set
        {
            // The cast turns a negative value into a huge one (-1 becomes 4294967295), so one
            // comparison rejects both ends of the range.
            if ((uint)value > 31) throw new ArgumentOutOfRangeException(nameof(value), "Layers are 0 to 31.");
            _layer = value;
        }
    }

    public IReadOnlyList<Component> Components => _components;

    public GameObject(string name = "GameObject")
    {
        this.name = name;
        transform = new Transform();
        transform.Attach(this);
        _components.Add(transform);
        Engine.OnCreated(this);
    }

    public GameObject(string name, Transform? parent) : this(name)
    {
        if (parent != null) transform.SetParent(parent, false);
    }

    public bool activeSelf => _activeSelf;
    public bool activeInHierarchy => _activeInHierarchy && !IsDestroyed;

    internal bool CanAwake => !dormant && _activeInHierarchy && !IsDestroyed;

    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        bool was = _activeInHierarchy;
        _activeSelf = value;
        ActivationMayHaveChanged(was);
    }

    /// <summary>Recomputes activity for this subtree and runs the enable/disable calls it implies.</summary>
    internal void ActivationMayHaveChanged(bool wasActive)
    {
        var p = transform.parent;
        bool now = _activeSelf && (p == null || p.gameObject._activeInHierarchy);
        // Stops the walk where nothing changed. A child whose own flag is off stays inactive when
        // its parent is switched on, so its subtree is not visited.
        if (now == wasActive && now == _activeInHierarchy) return;
        // Must be stored before the children are visited, since each child computes its state from
        // this field.
        _activeInHierarchy = now;
        if (IsDestroyed) return;
        // Indexed, with Count read on each pass: a component added by one of these calls is
        // reached too, where a foreach over the list would throw.
        for (int i = 0; i < _components.Count; i++) _components[i].OnObjectActivationChanged();
        var children = transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].gameObject;
            child.ActivationMayHaveChanged(child._activeInHierarchy);
        }
    }

    /// <summary>Wakes the components of a dormant subtree once its construction is complete.</summary>
    internal void WakeTree()
    {
        // Cleared before any behaviour wakes, as CanAwake is false while it is set.
        dormant = false;
        // An inactive object wakes none of its behaviours, but the walk goes on so that its
        // descendants stop being dormant as well.
        if (IsDestroyed || !_activeInHierarchy) { WakeChildren(); return; }
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is Behaviour b) b.Wake();
        WakeChildren();
    }

    void WakeChildren()
    {
        var children = transform.Children;
        for (int i = 0; i < children.Count; i++) children[i].gameObject.WakeTree();
    }

    public T AddComponent<T>() where T : Component, new()
    {
        if (IsDestroyed) throw new InvalidOperationException($"Cannot add a component to destroyed object '{name}'.");
        var c = new T();
        c.Attach(this);
        _components.Add(c);
        // Runs after the component is listed, so a GetComponent call made from it can already find
        // the new component.
        c.OnAttached();
        return c;
    }

    public T? GetComponent<T>() where T : class
    {
        // The first match in the order of adding wins; destroyed components still in the list are
        // passed over.
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i].IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        results.Clear();
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i].IsDestroyed) results.Add(t);
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // An inactive object ends the search for its whole subtree, not just for itself.
        if (!includeInactive && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        var children = transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var found = children[i].gameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        // Cleared only here: CollectInChildren appends as it recurses, and clearing there would
        // wipe the matches of the objects above.
        results.Clear();
        CollectInChildren(results, includeInactive);
    }

    internal void CollectInChildren<T>(List<T> results, bool includeInactive) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return;
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i].IsDestroyed) results.Add(t);
        var children = transform.Children;
        for (int i = 0; i < children.Count; i++) children[i].gameObject.CollectInChildren(results, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        // Starts at this object itself and takes no account of activity, so a component on an
        // inactive ancestor is returned too.
        for (var t = transform; t != null; t = t.parent)
        {
            var c = t.gameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public bool CompareTag(string t) => tag == t;

    internal void RemoveComponent(Component c) => _components.Remove(c);

    public override string ToString() => name;

    // ---- engine-wide operations, named as the game code expects them ----

    /// <summary>Destroys an object (with its children) or a component at the end of the frame, or after a delay of scaled time.</summary>
    public static void Destroy(EngineObject? target, float delay = 0f) => Engine.Destroy(target, delay);

    /// <summary>Keeps a root object (and its children) alive across scene loads.</summary>
    public static void DontDestroyOnLoad(GameObject go) => Engine.MarkSurvivor(go);

    public static GameObject? Find(string name) => Engine.FindByName(name);
    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class => Engine.FindObjectOfType<T>(includeInactive);
    public static void FindObjectsOfType<T>(List<T> results, bool includeInactive = false) where T : class => Engine.FindObjectsOfType(results, includeInactive);
    public static GameObject? FindWithTag(string tag) => Engine.FindWithTag(tag);
}
