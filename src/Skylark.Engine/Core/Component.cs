using System.Collections;

namespace Skylark.Engine.Core;

/// <summary>A part of a game object. Behaviours add the engine's call-backs.</summary>
public abstract class Component
{
    private GameObject? _gameObject;

    public GameObject GameObject => _gameObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object");
    public Transform Transform => GameObject.Transform;
    public string Name => GameObject.Name;
    public string Tag { get => GameObject.Tag; set => GameObject.Tag = value; }
    public bool IsDestroyed { get; internal set; }

    internal void Attach(GameObject owner) => _gameObject = owner;
    internal bool IsAttached => _gameObject != null;

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();
    public bool CompareTag(string tag) => GameObject.CompareTag(tag);

    /// <summary>Called when the owner's active-in-hierarchy state flips or the component is destroyed (engine systems register here).</summary>
    internal protected virtual void OnOwnerActivation(bool active) { }

    public override string ToString() => _gameObject == null ? GetType().Name : $"{_gameObject.Name} ({GetType().Name})";
}

/// <summary>
/// A component with the engine's call-backs. Order: Awake on creation (if the object is active),
/// OnEnable each time it becomes active and enabled, Start once before its first update, then per frame
/// FixedUpdate (per fixed step), Update, LateUpdate; OnDisable and OnDestroy on the way out.
/// </summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;

    internal bool Awoken;
    internal bool Started;
    internal bool Running; // OnEnable has run and OnDisable has not
    internal bool StartQueued;
    internal int RuntimeIndex = -1;

    /// <summary>Whether the behaviour wants call-backs. Disabling calls OnDisable, enabling calls OnEnable.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            Transform.NoteTreeChange();
            if (IsAttached && !IsDestroyed) Runtime.Current.RefreshRunning(this);
        }
    }

    /// <summary>Enabled and its object active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => Running;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    // Physics call-backs: raised on the behaviours of both objects after each physics step.
    protected internal virtual void OnTriggerEnter(Physics.Collider other) { }
    protected internal virtual void OnTriggerStay(Physics.Collider other) { }
    protected internal virtual void OnTriggerExit(Physics.Collider other) { }
    protected internal virtual void OnCollisionEnter(Physics.Collision collision) { }
    protected internal virtual void OnCollisionStay(Physics.Collision collision) { }
    protected internal virtual void OnCollisionExit(Physics.Collision collision) { }

    // Application call-backs.
    protected internal virtual void OnApplicationFocus(bool hasFocus) { }
    protected internal virtual void OnApplicationPause(bool paused) { }
    protected internal virtual void OnApplicationQuit() { }

    public Coroutine StartCoroutine(IEnumerator routine) => Runtime.Current.Coroutines.Start(this, routine);
    public void StopCoroutine(Coroutine? routine) { if (routine != null) Runtime.Current.Coroutines.Stop(routine); }
    public void StopAllCoroutines() => Runtime.Current.Coroutines.StopAll(this);

    /// <summary>Calls <paramref name="action"/> after <paramref name="delay"/> game seconds (while the object stays active).</summary>
    public void Invoke(Action action, float delay) => Runtime.Current.Coroutines.Invoke(this, action, delay, -1f);
    public void InvokeRepeating(Action action, float delay, float rate) => Runtime.Current.Coroutines.Invoke(this, action, delay, rate);
    public void CancelInvoke() => Runtime.Current.Coroutines.CancelInvokes(this, null);
    public void CancelInvoke(Action action) => Runtime.Current.Coroutines.CancelInvokes(this, action);
    public bool IsInvoking(Action? action = null) => Runtime.Current.Coroutines.IsInvoking(this, action);

    protected static void Destroy(GameObject? obj, float delay = 0f) => GameObject.Destroy(obj, delay);
    protected static void Destroy(Component? component) => GameObject.Destroy(component);
    protected static GameObject? Instantiate(string templateName) => Runtime.Current.Templates.Instantiate(templateName);
    protected static void DontDestroyOnLoad(GameObject obj) => Runtime.Current.DontDestroyOnLoad(obj);
}
