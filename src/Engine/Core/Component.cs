using System.Collections;

namespace Engine;

/// <summary>
/// A part of a game object. The lifecycle callbacks are virtual no-ops here; the engine only schedules
/// the per-frame ones for types that override them. A plain component counts as always enabled.
/// </summary>
public abstract class Component : EngineObject
{
    internal GameObject? _gameObject;

    // lifecycle state, owned by Lifecycle
    internal bool _awoken;
    internal bool _enabledState;   // OnEnable has run and OnDisable has not since
    internal bool _started;
    internal bool _startPending;
    internal Lifecycle.TypeInfo? _lifeInfo;   // the type's per-frame calls and order, looked up once
    internal bool _listed;          // in the per-frame lists (see Lifecycle.RebuildIfNeeded)
    internal bool _listPending;     // enabled since the lists were built, waiting to be put in
    internal MessageDispatcher.TypeTable? _messageTable;   // the type's receivers by name, looked up once

    internal void Attach(GameObject go) => _gameObject = go;
    internal GameObject? _attached => _gameObject;

    // (asked for everywhere: kept inline, with the rare throw in a helper of its own)
    public GameObject gameObject
    {
        [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
        get => _gameObject ?? NotAttached();
    }

    [System.Diagnostics.CodeAnalysis.DoesNotReturn]
    private static GameObject NotAttached() => throw new InvalidOperationException("The component is not attached to a game object.");

    public Transform transform
    {
        [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
        get => gameObject.transform;
    }

    public override string name
    {
        get => _gameObject?.name ?? base.name;
        set { if (_gameObject != null) _gameObject.name = value; else base.name = value; }
    }

    public string tag
    {
        get => gameObject.tag;
        set => gameObject.tag = value;
    }

    public bool CompareTag(string t) => gameObject.CompareTag(t);

    /// <summary>Whether the component wants to run (its enabled flag; always true for plain components).</summary>
    internal virtual bool WantsEnabled => true;

    // ----- lifecycle callbacks -----
    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void FixedUpdate() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }

    internal void InvokeAwake() => Awake();
    internal void InvokeOnEnable() => OnEnable();
    internal void InvokeStart() => Start();
    internal void InvokeUpdate() => Update();
    internal void InvokeFixedUpdate() => FixedUpdate();
    internal void InvokeLateUpdate() => LateUpdate();
    internal void InvokeOnDisable() => OnDisable();
    internal void InvokeOnDestroy() => OnDestroy();

    // ----- forwarding helpers -----
    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public Component? GetComponent(Type type) => gameObject.GetComponent(type);
    public bool TryGetComponent<T>(out T component) where T : class => gameObject.TryGetComponent(out component);
    public T[] GetComponents<T>() where T : class => gameObject.GetComponents<T>();
    public void GetComponents<T>(List<T> results) where T : class => gameObject.GetComponents(results);
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInParent<T>(includeInactive);
    public T[] GetComponentsInParent<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInParent<T>(includeInactive);
    public T GetOrAddComponent<T>() where T : Component => gameObject.GetOrAddComponent<T>();
    public T AddComponent<T>() where T : Component => gameObject.AddComponent<T>();

    public void SendMessage(string methodName, object? value = null, SendMessageOptions options = SendMessageOptions.DontRequireReceiver)
        => gameObject.SendMessage(methodName, value, options);
    public void BroadcastMessage(string methodName, object? value = null, SendMessageOptions options = SendMessageOptions.DontRequireReceiver)
        => gameObject.BroadcastMessage(methodName, value, options);
    public void SendMessageUpwards(string methodName, object? value = null, SendMessageOptions options = SendMessageOptions.DontRequireReceiver)
        => gameObject.SendMessageUpwards(methodName, value, options);
}

/// <summary>A component with an enabled flag, routines and calls by name.</summary>
public abstract class Behaviour : Component
{
    [SerializeField] private bool _enabled = true;

    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (_attached is { _ui: true }) UI.InterfaceTree.Changed();
            if (_destroyed) return;
            Lifecycle.EnabledChanged(this, value);
            Lifecycle.RefreshComponent(this);
        }
    }

    internal override bool WantsEnabled => _enabled;

    internal void ResetEnabledFlag() => _enabled = true;

    public bool isActiveAndEnabled => _enabled && !_destroyed && gameObject.IsLive;

    // ----- routines -----

    public Coroutine StartCoroutine(IEnumerator routine) => Coroutines.Start(this, routine, null);

    public Coroutine StartCoroutine(string methodName, object? value = null)
    {
        var result = MessageDispatcher.InvokeMethod(this, methodName, value, out bool found);
        if (!found)
        {
            Debug.LogError($"Coroutine '{methodName}' couldn't be started: no such method on {GetType().Name}.", this);
            return Coroutine.Finished(this);
        }
        if (result is not IEnumerator e)
        {
            Debug.LogError($"Coroutine '{methodName}' couldn't be started: it does not return an IEnumerator.", this);
            return Coroutine.Finished(this);
        }
        return Coroutines.Start(this, e, methodName);
    }

    public void StopCoroutine(Coroutine? routine) => Coroutines.Stop(this, routine);
    public void StopCoroutine(IEnumerator? routine) => Coroutines.Stop(this, routine);
    public void StopCoroutine(string methodName) => Coroutines.Stop(this, methodName);
    public void StopAllCoroutines() => Coroutines.StopAll(this);

    // ----- invocation by name -----

    public void Invoke(string methodName, float time) => Invocations.Add(this, methodName, time, -1f);

    public void InvokeRepeating(string methodName, float time, float repeatRate)
    {
        if (repeatRate <= 0f) throw new ArgumentOutOfRangeException(nameof(repeatRate), "Invoke repeat rate has to be larger than 0.");
        Invocations.Add(this, methodName, time, repeatRate);
    }

    public void CancelInvoke() => Invocations.Cancel(this, null);
    public void CancelInvoke(string methodName) => Invocations.Cancel(this, methodName);
    public bool IsInvoking() => Invocations.IsPending(this, null);
    public bool IsInvoking(string methodName) => Invocations.IsPending(this, methodName);
}

/// <summary>Moves a behaviour type earlier (negative) or later (positive) within every phase of the frame.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class ExecutionOrderAttribute(int order) : Attribute
{
    public int Order { get; } = order;
}

/// <summary>Hides a field from the editor; kept for parity with authored data, it has no run-time effect.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class HideInInspectorAttribute : Attribute { }
