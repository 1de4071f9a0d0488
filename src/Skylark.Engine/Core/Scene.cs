namespace Skylark.Engine.Core;

/// <summary>A set of objects that are loaded and unloaded together.</summary>
public sealed class Scene
{
    private readonly List<GameObject> _objects = new();
    internal readonly List<Component> PendingActivation = new();

    public string Name { get; }
    public int BuildIndex { get; }

    /// <summary>False while a background load is still building it: its objects wait for their Awake until it activates.</summary>
    public bool IsLoaded { get; internal set; }

    internal Scene(string name, int buildIndex, bool loaded)
    {
        Name = name;
        BuildIndex = buildIndex;
        IsLoaded = loaded;
    }

    /// <summary>Every object of the scene, roots and children, in creation order.</summary>
    public IReadOnlyList<GameObject> Objects => _objects;

    public List<GameObject> RootObjects()
    {
        var roots = new List<GameObject>();
        foreach (var o in _objects) if (o.Transform.Parent == null) roots.Add(o);
        return roots;
    }

    internal void Add(GameObject obj) => _objects.Add(obj);
    internal void Remove(GameObject obj) => _objects.Remove(obj);
    internal void Clear() { _objects.Clear(); PendingActivation.Clear(); }

    public override string ToString() => $"{Name} ({BuildIndex})";
}

/// <summary>A background scene load: a wait for coroutines, with a progress value.</summary>
public sealed class SceneLoad : CustomYield
{
    internal IEnumerator<float>? Steps;
    internal Scene? Target;

    /// <summary>0 to 0.9 while building; 0.9 while held back by <see cref="AllowSceneActivation"/>; 1 when done.</summary>
    public float Progress { get; internal set; }
    public bool IsDone { get; internal set; }

    /// <summary>When false the load stops at 0.9 and the scene waits to be switched in.</summary>
    public bool AllowSceneActivation { get; set; } = true;

    public event Action<SceneLoad>? Completed;
    internal void RaiseCompleted() => Completed?.Invoke(this);

    public override bool KeepWaiting => !IsDone;
}

/// <summary>The scenes of the build, by index and name, each built by code.</summary>
public sealed class SceneRegistry
{
    private readonly Dictionary<int, (string Name, Func<IEnumerable<float>> Build)> _byIndex = new();

    /// <summary>Registers a scene builder that yields its progress (0–1) between stages, so a background load can report it.</summary>
    public void Register(int buildIndex, string name, Func<IEnumerable<float>> build)
    {
        // Two scenes on one index would leave one of them unreachable without a word.
        if (_byIndex.TryGetValue(buildIndex, out var taken) && taken.Name != name)
            throw new InvalidOperationException($"Scene \"{name}\" cannot take build index {buildIndex}: \"{taken.Name}\" has it.");
        _byIndex[buildIndex] = (name, build);
    }

    /// <summary>Registers a builder that does its work in one go.</summary>
    public void Register(int buildIndex, string name, Action build) =>
        Register(buildIndex, name, () => OneStep(build));

    private static IEnumerable<float> OneStep(Action build) { build(); yield return 1f; }

    public bool TryGet(int buildIndex, out string name, out Func<IEnumerable<float>> build)
    {
        if (_byIndex.TryGetValue(buildIndex, out var e)) { name = e.Name; build = e.Build; return true; }
        name = ""; build = null!; return false;
    }

    public int IndexOf(string name)
    {
        foreach (var (k, v) in _byIndex) if (v.Name == name) return k;
        return -1;
    }
}
