namespace Furrow.Engine;

/// <summary>A loaded scene: a name and the root objects that belong to it.</summary>
public sealed class Scene
{
    internal Scene(string name, bool persistent = false)
    {
        this.name = name;
        IsPersistent = persistent;
    }

    public string name { get; }
    public bool isLoaded { get; internal set; }
    public bool IsPersistent { get; }

    public GameObject[] GetRootGameObjects()
    {
        var l = new List<GameObject>();
        foreach (var g in World.Current.LiveGameObjects())
            if (g.transform.parent is null && g.ownScene == this) l.Add(g);
        return l.ToArray();
    }

    public override string ToString() => name;
}

public enum LoadSceneMode { Single, Additive }

/// <summary>The progress of a scene load; <see cref="isDone"/> turns true once the scene is active.</summary>
public sealed class AsyncOperation : YieldInstruction
{
    public float progress { get; internal set; }
    public bool isDone { get; internal set; }

    /// <summary>Kept for API familiarity; loads always activate when built.</summary>
    public bool allowSceneActivation = true;

    public event Action<AsyncOperation>? completed;

    internal void Complete()
    {
        progress = 1f;
        isDone = true;
        completed?.Invoke(this);
    }

    internal override bool KeepWaiting => !isDone;
}

/// <summary>Builds a scene's objects, yielding progress from 0 to 1 between steps.</summary>
public delegate IEnumerable<float> SceneBuilder();
