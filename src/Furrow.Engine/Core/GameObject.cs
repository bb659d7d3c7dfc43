/*
 * Holds an object's components, tag and active state, and tells World about changes to them. The
 * constructor creates the Transform and registers the object; further components come in through
 * AddComponentInstance, and lookups walk the list and, for parents or children, the transform
 * tree. Active state has two flags: SetActive changes the object's own, and SetHierarchyActive
 * spreads the cached combined one down the tree while raising callbacks. Reparenting must call
 * RefreshActiveInHierarchy, as Transform.SetParent does, or the cached flag goes stale. Destroyed
 * components may still be in the list, so lookups test for them.
 */
using System.Reflection;

namespace Furrow.Engine;

/// <summary>A named object in a scene: one transform and a list of components.</summary>
public sealed class GameObject : EngineObject
{
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;
    /// <summary>
    /// Cached result of the own flag and the parent's cached flag: an object with _activeSelf true
    /// under an inactive parent has false here.
    /// </summary>
    private bool _activeInHierarchy = true;
    private string _tag = "Untagged";

    /// <summary>The scene a root object belongs to; children follow their root.</summary>
    internal Scene? ownScene;

    public Transform transform { get; }
    public int layer;

    public GameObject(string name = "GameObject")
    {
        this.name = name;
        transform = new Transform();
        // Attached and listed directly, not through AddComponentInstance, so World gets no
        // OnComponentAdded for the transform. Registration comes last, when the transform can
        // already be read.
        transform.Attach(this);
        _components.Add(transform);
        World.Current.RegisterGameObject(this);
    }

    public GameObject(string name, params Type[] components) : this(name)
    {
        foreach (var t in components) AddComponent(t);
    }

    public string tag
    {
        get => _tag;
        set
        {
            value ??= "Untagged";
            if (value == _tag) return;
            _tag = value;
            if (value != "Untagged") World.Current.OnTagged(this);
        }
    }

    public bool CompareTag(string t) => _tag == t;

    public bool activeSelf => _activeSelf;
    public bool activeInHierarchy => _activeInHierarchy && !destroyed;

    /// <summary>
    /// Only the root's ownScene counts; a root without one falls back to the active scene.
    /// </summary>
    public Scene scene => transform.root.gameObject.ownScene ?? SceneManager.GetActiveScene();

    internal IReadOnlyList<Component> Components => _components;

    public void SetActive(bool value)
    {
        if (destroyed || _activeSelf == value) return;
        _activeSelf = value;
        RefreshActiveInHierarchy();
    }

    /// <summary>Recomputes the cached hierarchy state of this object and its descendants, raising enable/disable as it flips.</summary>
    internal void RefreshActiveInHierarchy()
    {
        var parent = transform.parent;
        // Switching on a child under an inactive parent gives false, equal to the cached flag, so
        // no callback runs; the child wakes later, when the parent's SetHierarchyActive reaches
        // it.
        bool now = _activeSelf && (parent is null || parent.gameObject._activeInHierarchy);
        if (now == _activeInHierarchy)
        {
            // Children may still differ if they were reparented; cheap enough to walk when asked.
            return;
        }
        SetHierarchyActive(now);
    }

    private void SetHierarchyActive(bool now)
    {
        // Set before the callbacks, so code they run reads the new state.
        _activeInHierarchy = now;
        if (now)
        {
            // Parent first (Awake/OnEnable top-down), like a scene load.
            World.Current.OnObjectActivated(this);
            for (int i = 0; i < transform.childCount; i++)
            {
                var c = transform.GetChild(i).gameObject;
                // A child that is switched off itself stays off with its subtree; one already
                // active, for instance through a callback that just ran, isn't activated twice.
                if (c._activeSelf && !c._activeInHierarchy) c.SetHierarchyActive(true);
            }
        }
        else
        {
            for (int i = 0; i < transform.childCount; i++)
            {
                var c = transform.GetChild(i).gameObject;
                // Children go first here, the reverse of activation, so a parent's deactivation is
                // raised after its descendants'.
                if (c._activeInHierarchy) c.SetHierarchyActive(false);
            }
            World.Current.OnObjectDeactivated(this);
        }
        for (int i = 0; i < _components.Count; i++) _components[i].OnHierarchyActiveChanged(now);
    }

    /// <summary>Used when an object is created inactive-by-parent: the flag is set without callbacks (nothing woke yet).</summary>
    internal void InitHierarchyState()
    {
        var parent = transform.parent;
        // Reads the parent's cached flag, so a tree must be handled parent before child, as
        // Prefab.Build does.
        _activeInHierarchy = _activeSelf && (parent is null || parent.gameObject._activeInHierarchy);
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponentInstance(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a concrete component type", nameof(type));
        // nonPublic lets a private parameterless constructor serve; a type with no parameterless
        // constructor makes CreateInstance throw.
        var c = (Component)Activator.CreateInstance(type, nonPublic: true)!;
        return AddComponentInstance(c);
    }

    private Component AddComponentInstance(Component c)
    {
        if (destroyed)
        {
            Debug.LogWarning($"AddComponent<{c.GetType().Name}> on destroyed object '{name}' refused");
            // The returned component was never attached, so reading its gameObject throws.
            return c;
        }
        // Order matters: Attach makes gameObject readable, the list makes the component findable,
        // and only then does OnAttached run and World hear of it.
        c.Attach(this);
        _components.Add(c);
        c.OnAttached();
        World.Current.OnComponentAdded(c);
        return c;
    }

    internal void RemoveComponent(Component c) => _components.Remove(c);

    /// <summary>
    /// T may be an interface. The earliest added match wins, and a component whose destruction is
    /// merely requested still counts.
    /// </summary>
    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i].destroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        for (int i = 0; i < _components.Count; i++)
            if (type.IsInstanceOfType(_components[i]) && !_components[i].destroyed) return _components[i];
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i].destroyed) list.Add(t);
        return list.ToArray();
    }

    public T? GetComponentInParent<T>() where T : class
    {
        // Starts at this object itself and doesn't check active state.
        for (var t = transform; t is not null; t = t.parent)
        {
            var c = t.gameObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // An inactive object hides its whole subtree. Otherwise its own components come before its
        // children's, depth first.
        if (!includeInactive && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        for (int i = 0; i < transform.childCount; i++)
        {
            var c = transform.GetChild(i).gameObject.GetComponentInChildren<T>(includeInactive);
            if (c is not null) return c;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list.ToArray();
    }

    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return;
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i].destroyed) list.Add(t);
        for (int i = 0; i < transform.childCount; i++)
            transform.GetChild(i).gameObject.CollectInChildren(list, includeInactive);
    }

    /// <summary>Calls the method of that name on every behaviour of this object; silent when none has it.</summary>
    public void SendMessage(string methodName, object? arg = null)
    {
        if (destroyed) return;
        // Iterates a copy, because an invoked method may add or remove components; the destroyed
        // test below skips those an earlier call destroyed.
        foreach (var c in _components.ToArray())
        {
            if (c is not Behaviour b || c.destroyed) continue;
            var m = CallbackTable.For(b.GetType()).FindMessage(methodName, arg);
            if (m is null) continue;
            try
            {
                // FindMessage returns methods with zero or one parameter, so arg is either dropped
                // or passed alone.
                var ps = m.GetParameters();
                m.Invoke(b, ps.Length == 0 ? null : new[] { arg });
            }
            catch (TargetInvocationException e)
            {
                // Invoke wraps what the method threw; the inner exception is logged and the loop
                // goes on to the next behaviour.
                Debug.LogException(e.InnerException ?? e);
            }
        }
    }

    public static GameObject? Find(string name) => World.Current.FindGameObject(name);
    public static GameObject? FindWithTag(string tag) => World.Current.FindWithTag(tag);
    public static GameObject? FindGameObjectWithTag(string tag) => World.Current.FindWithTag(tag);
    public static GameObject[] FindGameObjectsWithTag(string tag) => World.Current.FindGameObjectsWithTag(tag);

    internal override void OnDestroyedByEngine() { }
}
