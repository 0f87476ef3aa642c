namespace Engine;

/// <summary>Internal record of a scene: its roots and state.</summary>
internal sealed class SceneData
{
    private static int s_nextHandle = 1;
    public readonly int handle = s_nextHandle++;
    public string name;
    public int buildIndex;
    public bool isLoaded;
    /// <summary>Components of live scenes run; scenes being built and the template store do not.</summary>
    public bool live;
    public readonly List<GameObject> roots = new();

    public SceneData(string name, int buildIndex, bool loaded, bool live)
    {
        this.name = name;
        this.buildIndex = buildIndex;
        isLoaded = loaded;
        this.live = live;
    }

    public void AddRoot(GameObject go)
    {
        if (!roots.Contains(go)) roots.Add(go);
        Lifecycle.StructureChanged();
    }

    public void RemoveRoot(GameObject go)
    {
        roots.Remove(go);
        Lifecycle.ListsChanged(); // the others keep their order
    }
}

/// <summary>A handle to a loaded (or once loaded) scene.</summary>
public readonly struct Scene : IEquatable<Scene>
{
    internal readonly SceneData? data;

    internal Scene(SceneData data) => this.data = data;

    public string name => data?.name ?? "";
    public int buildIndex => data?.buildIndex ?? -1;
    public bool isLoaded => data?.isLoaded ?? false;
    public int handle => data?.handle ?? 0;
    public int rootCount => data?.roots.Count ?? 0;
    public bool IsValid() => data != null;

    public GameObject[] GetRootGameObjects() => data?.roots.Where(r => !r._destroyed).ToArray() ?? Array.Empty<GameObject>();

    public void GetRootGameObjects(List<GameObject> results)
    {
        results.Clear();
        if (data == null) return;
        foreach (var r in data.roots) if (!r._destroyed) results.Add(r);
    }

    public bool Equals(Scene other) => ReferenceEquals(data, other.data);
    public override bool Equals(object? obj) => obj is Scene s && Equals(s);
    public override int GetHashCode() => handle;
    public static bool operator ==(Scene a, Scene b) => a.Equals(b);
    public static bool operator !=(Scene a, Scene b) => !a.Equals(b);
    public override string ToString() => name;
}

public enum LoadSceneMode { Single, Additive }

/// <summary>Progress of an asynchronous scene load or unload.</summary>
public sealed class AsyncOperation
{
    public float progress { get; internal set; }
    public bool isDone { get; internal set; }
    /// <summary>While false, a load stops at progress 0.9 and does not activate.</summary>
    public bool allowSceneActivation { get; set; } = true;
    public int priority { get; set; }
    public event Action<AsyncOperation>? completed;

    internal void Complete()
    {
        progress = 1f;
        isDone = true;
        completed?.Invoke(this);
    }
}
