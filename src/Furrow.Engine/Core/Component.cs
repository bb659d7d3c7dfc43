namespace Furrow.Engine;

/// <summary>A part of a game object. Plain components (colliders, renderers) have no callbacks; behaviours do.</summary>
public abstract class Component : EngineObject
{
    private GameObject? _gameObject;

    public GameObject gameObject => _gameObject ?? throw new InvalidOperationException("component is not attached");
    public Transform transform => gameObject.transform;

    public string tag
    {
        get => gameObject.tag;
        set => gameObject.tag = value;
    }

    internal void Attach(GameObject go)
    {
        _gameObject = go;
        name = go.name;
    }

    internal bool IsAttached => _gameObject is not null;

    /// <summary>True while the component waits in a build batch to be woken.</summary>
    internal bool pendingWake;

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public T? GetComponentInParent<T>() where T : class => gameObject.GetComponentInParent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);
    public T[] GetComponents<T>() where T : class => gameObject.GetComponents<T>();
    public bool CompareTag(string t) => gameObject.CompareTag(t);
    public void SendMessage(string methodName, object? arg = null) => gameObject.SendMessage(methodName, arg);

    /// <summary>Called when the owning object's active-in-hierarchy state changes (plain components may care).</summary>
    internal virtual void OnHierarchyActiveChanged(bool active) { }

    /// <summary>Called right after the component was attached, before any behaviour callback.</summary>
    internal virtual void OnAttached() { }
}
