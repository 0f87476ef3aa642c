/// <summary>Where banks get their sound instances from and give them back.</summary>
public interface ISoundPool
{
    T FetchFromPool<T>() where T : SoundInstance;

    void ReturnToPool<T>(T sound) where T : SoundInstance;
}

/// <summary>
/// The one pool of sound instances, made on first use and kept across scene loads. Each instance sits on its own
/// "Sound Instance" object under the pool, inactive while idle. A change of the active scene stops every sound that
/// is not persistent. Instances are never destroyed: the pool grows to the most that were out at once.
/// </summary>
public sealed class RuntimeSoundPool : AutoSingletonBehaviour<RuntimeSoundPool>, ISoundPool
{
    public const int PREWARM_EFFECT_INSTANCES = 15;

    private readonly TypeInstanceCollection<SoundInstance> _inactiveInstances = new();
    private readonly List<SoundInstance> _activeInstances = new(64); // room for the sounds of a busy floor from the start
    private bool _subscribed;

    /// <summary>Sounds handed out and not yet returned, in the order they were fetched.</summary>
    public IReadOnlyList<SoundInstance> ActiveInstances => _activeInstances;

    public int GetInactiveCount<T>() where T : SoundInstance => _inactiveInstances.GetCount<T>(true);

    protected override void Awake()
    {
        base.Awake();
        if (!HasInstance || !ReferenceEquals(Instance, this)) return;
        DontDestroyOnLoad(gameObject);
        SceneManager.activeSceneChanged += OnActiveSceneChanged;
        _subscribed = true;
        for (int i = 0; i < PREWARM_EFFECT_INSTANCES; i++) ExpandPool<EffectSoundInstance>();
    }

    protected override void OnDestroy()
    {
        if (_subscribed) SceneManager.activeSceneChanged -= OnActiveSceneChanged;
        _subscribed = false;
        base.OnDestroy();
    }

    private void OnActiveSceneChanged(Scene previous, Scene next) => StopNonPersistantSounds();

    public void ExpandPool<T>() where T : SoundInstance
    {
        var go = new GameObject("Sound Instance");
        go.transform.SetParent(transform);
        go.transform.position = Vector3.zero;
        go.SetActive(false);
        var sound = go.AddComponent<T>();
        sound.Reset();
        _inactiveInstances.Add(sound);
        // room for every instance of the kind to wait at once: they come back in frames that make nothing
        _inactiveInstances.EnsureRoom(sound, ++System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrAddDefault(_made, typeof(T), out _));
    }

    private readonly Dictionary<Type, int> _made = new();

    public T FetchFromPool<T>() where T : SoundInstance
    {
        if (!_inactiveInstances.HasAnyInstances<T>(true)) ExpandPool<T>();
        var sound = _inactiveInstances.GetFirstInstance<T>(true)!;
        _activeInstances.Add(sound);
        _inactiveInstances.Remove(sound);
        sound.OnFetchedFromPool(this);
        sound.gameObject.SetActive(true);
        return sound;
    }

    public void ReturnToPool<T>(T sound) where T : SoundInstance
    {
        _activeInstances.Remove(sound);
        sound.OnReturnedToPool();
        _inactiveInstances.Add(sound);
        sound.gameObject.SetActive(false);
    }

    /// <summary>Stops every handed-out sound that is not persistent, in the order they were fetched.</summary>
    public void StopNonPersistantSounds()
    {
        var sounds = _activeInstances.ToArray();
        foreach (var s in sounds)
        {
            if (!s.IsPersistant && !s.IsPooled) s.StopAndDestroy();
        }
    }
}
