using Furrow.Engine;

/// <summary>
/// A component that exists once: <see cref="Instance"/> finds or creates it, and a second copy destroys
/// its own object at creation. The copy also switches itself off there, so it gets neither OnEnable nor its
/// first frame (it would set its service up a second time) in the frame that is left before the destruction.
/// With <c>dontDestroy</c> the instance lives for the whole run.
/// </summary>
public abstract class Singleton<T> : Behaviour where T : Singleton<T>
{
    private static T? _instance;

    /// <summary>Set on the template; keeps the instance across scene loads.</summary>
    private bool dontDestroy;

    static Singleton()
    {
        World.WorldReset += _ => _instance = null;
    }

    public static T Instance
    {
        get
        {
            if (!_instance.IsAlive()) _instance = FindObjectOfType<T>();
            if (!_instance.IsAlive())
            {
                var go = new GameObject(typeof(T).Name);
                // Awake runs inside AddComponent and registers the component; the assignment stores the same one.
                _instance = (T)go.AddComponent(typeof(T));
            }
            return _instance;
        }
    }

    /// <summary>For templates and fixtures that stand in for the editor's tick box.</summary>
    public bool DontDestroy
    {
        get => dontDestroy;
        set => dontDestroy = value;
    }

    protected virtual void Awake()
    {
        if (_instance.IsAlive() && !ReferenceEquals(_instance, this))
        {
            enabled = false;
            Destroy(gameObject);
            return;
        }
        _instance = (T)this;
        if (dontDestroy)
        {
            transform.SetParent(null);
            DontDestroyOnLoad(gameObject);
        }
    }
}
