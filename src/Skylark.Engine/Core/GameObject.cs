/*
 * Ties a named, tagged object to its scene, its components and its place in the transform tree.
 * Lookups scan the component list, and those that reach further follow Transform.Parent or
 * Transform.Children and step back to the object of each node. Work that concerns the rest of the
 * engine, such as activation flips, added components, scene moves and destruction, is handed to
 * Runtime.Current, which the constructor already needs. Destruction is normally queued there; only
 * DestroyImmediate carries it out within the call.
 */
namespace Skylark.Engine.Core;

/// <summary>A thing in a scene: a name, a tag, a layer, an active flag, a transform and components.</summary>
public sealed class GameObject
{
    public const string Untagged = "Untagged";

    /// <summary>
    /// Kept in the order added, with the transform first; single lookups return the earliest match.
    /// </summary>
    private readonly List<Component> _components = new(4);
    /// <summary>
    /// The object's own switch only; an inactive ancestor does not change it.
    /// </summary>
    private bool _activeSelf = true;
    private int _layer;

    public string Name { get; set; }
    public string Tag { get; set; } = Untagged;
    public Transform Transform { get; }
    public Scene Scene { get; internal set; }
    public bool IsDestroyed { get; internal set; }
    /// <summary>The template this object was built from, when it is a template's root.</summary>
    public string? TemplateName { get; internal set; }
    internal bool DestroyQueued;

    /// <summary>Layer 0–31; <see cref="Layers"/> names them.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            // The cast turns negatives into huge numbers, -1 into 4294967295, so one comparison
            // rejects both ends.
            if ((uint)value > 31) throw new ArgumentOutOfRangeException(nameof(value), value, "layers are 0 to 31");
            _layer = value;
        }
    }

    public GameObject(string name = "GameObject") : this(name, null) { }

    public GameObject(string name, Transform? parent)
    {
        Name = name;
        var rt = Runtime.Current;
        // A child is born in its parent's scene, so OnParentChanged has nothing to move when the
        // parent is set below.
        Scene = parent?.GameObject.Scene ?? rt.CreationScene;
        Scene.Add(this);
        Transform = new Transform();
        Transform.Attach(this);
        // Added directly rather than through AddComponent, so the runtime gets no OnComponentAdded
        // call for the transform.
        _components.Add(Transform);
        if (parent != null) Transform.SetParent(parent, false);
    }

    public bool ActiveSelf => _activeSelf;

    /// <summary>
    /// Walks from this object up to the root on each read, and one switched-off object on the way
    /// is enough for false.
    /// </summary>
    public bool ActiveInHierarchy
    {
        get
        {
            for (var t = Transform; t != null; t = t.Parent)
                if (!t.GameObject._activeSelf) return false;
            return !IsDestroyed;
        }
    }

    public IReadOnlyList<Component> Components => _components;

    public void SetActive(bool value)
    {
        if (_activeSelf == value || IsDestroyed) return;
        Transform.NoteTreeChange();
        // Read before the flag changes, to compare with the state after it. Under an inactive
        // parent both are false, so the flag is stored but the runtime is not told.
        bool wasActive = ActiveInHierarchy;
        _activeSelf = value;
        if (wasActive != ActiveInHierarchy) Runtime.Current.OnHierarchyActivationChanged(this, !wasActive);
    }

    /// <summary>
    /// Ordinal, so case matters: "Enemy" does not match "enemy".
    /// </summary>
    public bool CompareTag(string tag) => string.Equals(Tag, tag, StringComparison.Ordinal);

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    /// <summary>Adds a component built by the caller (for components whose constructor takes arguments).</summary>
    public Component AddComponent(Component component)
    {
        if (IsDestroyed) throw new InvalidOperationException($"cannot add {component.GetType().Name} to destroyed {Name}");
        if (component.IsAttached) throw new InvalidOperationException($"{component.GetType().Name} is already on an object");
        // Attached and listed before the runtime hears of it: the component's GameObject property
        // throws until then, and code run by that call can already find it with GetComponent.
        component.Attach(this);
        _components.Add(component);
        Runtime.Current.OnComponentAdded(component);
        return component;
    }

    /// <summary>
    /// T may be a base class or an interface. Components marked destroyed can still be in the list,
    /// so they are skipped.
    /// </summary>
    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i].IsDestroyed) return t;
        return null;
    }

    /// <summary>
    /// On false the out value is null, although its type does not say so.
    /// </summary>
    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    /// <summary>
    /// Appends without clearing, so a caller that reuses a list must empty it first.
    /// </summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i].IsDestroyed) results.Add(t);
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list;
    }

    /// <summary>The first component of type T on this object or below it (depth first), skipping inactive objects unless asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // An inactive ancestor also gives null here, even if this object has the component itself.
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].GameObject;
            // Skips the whole branch, including objects below the child whose own flag is on.
            if (!includeInactive && !child._activeSelf) continue;
            var found = child.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        // The walk to the root is done once; below this point CollectInChildren needs only each
        // child's own flag.
        if (!includeInactive && !ActiveInHierarchy) return;
        CollectInChildren(results, includeInactive);
    }

    private void CollectInChildren<T>(List<T> results, bool includeInactive) where T : class
    {
        GetComponents(results);
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].GameObject;
            if (!includeInactive && !child._activeSelf) continue;
            child.CollectInChildren(results, includeInactive);
        }
    }

    /// <summary>
    /// Starts with this object, so its own component wins over an ancestor's. Inactive objects are
    /// searched too.
    /// </summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>
    /// Only takes the component off the list; it raises no call-backs and does not mark it
    /// destroyed.
    /// </summary>
    internal void RemoveComponent(Component c) => _components.Remove(c);

    /// <summary>
    /// Keeps a child in its parent's scene. Detaching to no parent leaves the scene as it was.
    /// </summary>
    internal void OnParentChanged()
    {
        var parent = Transform.Parent;
        if (parent != null && parent.GameObject.Scene != Scene) Runtime.Current.MoveToScene(this, parent.GameObject.Scene);
    }

    /// <summary>Destroys the object and everything below it at the end of the frame (or after a delay in game seconds).</summary>
    public static void Destroy(GameObject? obj, float delay = 0f)
    {
        // Null or already destroyed objects are ignored, so a caller may pass an old reference
        // without checking.
        if (obj == null || obj.IsDestroyed) return;
        Runtime.Current.QueueDestroy(obj, delay);
    }

    /// <summary>Removes one component at the end of the frame.</summary>
    public static void Destroy(Component? component)
    {
        if (component == null || component.IsDestroyed) return;
        // The tree walks here rely on a transform being present for as long as its object is.
        if (component is Transform) throw new InvalidOperationException("a transform goes with its object; destroy the object");
        Runtime.Current.QueueDestroy(component);
    }

    /// <summary>Destroys the object now, with its call-backs (for tools and tests).</summary>
    public static void DestroyImmediate(GameObject? obj)
    {
        if (obj == null || obj.IsDestroyed) return;
        Runtime.Current.DestroyNow(obj);
    }

    /// <summary>The first active object with this name in the loaded scenes, or null.</summary>
    public static GameObject? Find(string name) => Runtime.Current.FindObject(o => o.Name == name);

    public static GameObject? FindWithTag(string tag) => Runtime.Current.FindObject(o => o.CompareTag(tag));

    public static List<GameObject> FindGameObjectsWithTag(string tag) => Runtime.Current.FindObjects(o => o.CompareTag(tag));

    public override string ToString() => Name;
}

/// <summary>
/// Being extension methods, these can be called on a null reference, which gives false instead of
/// throwing.
/// </summary>
public static class GameObjectExtensions
{
    /// <summary>True for an object that exists and has not been destroyed.</summary>
    public static bool Alive(this GameObject? obj) => obj != null && !obj.IsDestroyed;

    /// <summary>
    /// Tests the component's own flag, not that of its object.
    /// </summary>
    public static bool Alive(this Component? c) => c != null && !c.IsDestroyed;
}
