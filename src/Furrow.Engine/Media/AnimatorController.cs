using System.Numerics;

namespace Furrow.Engine;

/// <summary>
/// The states and transitions an <see cref="Animator"/> plays, made by content code. A state has a length and,
/// optionally, tracks that pose child transforms over its time; a transition moves to a state when a trigger
/// is set or a bool turns to a value (from one state, or from any state), or when a state with an exit state
/// ends.
/// </summary>
public sealed class AnimatorController : DataAsset
{
    private readonly Dictionary<string, AnimationState> _states = new(StringComparer.Ordinal);
    internal readonly List<AnimatorTransition> transitions = new();

    public AnimatorController(string name = "AnimatorController") { this.name = name; }

    /// <summary>The state entered at start; the first one added unless set.</summary>
    public string? defaultState;

    public IEnumerable<AnimationState> states => _states.Values;

    /// <summary>Adds (or replaces) a state. A length of 0 is a state that holds its pose.</summary>
    public AnimationState AddState(string stateName, float length = 1f, bool loop = false)
    {
        var s = new AnimationState(stateName, MathF.Max(0f, length), loop);
        _states[stateName] = s;
        defaultState ??= stateName;
        return s;
    }

    public AnimationState? GetState(string stateName) => _states.TryGetValue(stateName, out var s) ? s : null;

    /// <summary>Setting <paramref name="trigger"/> moves to <paramref name="toState"/>, from <paramref name="fromState"/> only, or from any state when null.</summary>
    public AnimatorController AddTrigger(string trigger, string toState, string? fromState = null)
    {
        transitions.Add(new AnimatorTransition(fromState, toState, trigger, null, false));
        return this;
    }

    /// <summary>The bool <paramref name="parameter"/> becoming <paramref name="value"/> moves to <paramref name="toState"/>.</summary>
    public AnimatorController AddBoolTransition(string parameter, bool value, string toState, string? fromState = null)
    {
        transitions.Add(new AnimatorTransition(fromState, toState, null, parameter, value));
        return this;
    }
}

internal sealed record AnimatorTransition(string? from, string to, string? trigger, string? boolName, bool boolValue);

/// <summary>One state: a length, looping or not, an optional next state at its end, and transform tracks.</summary>
public sealed class AnimationState
{
    internal AnimationState(string name, float length, bool loop)
    {
        this.name = name;
        this.length = length;
        this.loop = loop;
    }

    public string name { get; }
    public float length { get; }
    public bool loop { get; }

    /// <summary>Entered when a non-looping state reaches its end (null: hold the last pose).</summary>
    public string? exitState;

    public List<TransformTrack> tracks { get; } = new();

    /// <summary>Poses the child at <paramref name="childPath"/> ("Arm/Pipe"; "" for the animated object itself) by keys.</summary>
    public TransformTrack Track(string childPath)
    {
        var t = new TransformTrack(childPath);
        tracks.Add(t);
        return t;
    }

    public AnimationState Then(string nextState)
    {
        exitState = nextState;
        return this;
    }
}

/// <summary>Keyframes of one transform's local position and/or rotation; values between keys are interpolated.</summary>
public sealed class TransformTrack
{
    internal TransformTrack(string path) { this.path = path; }

    public string path { get; }
    internal readonly List<(float time, Vector3 value)> positions = new();
    internal readonly List<(float time, Quaternion value)> rotations = new();

    public TransformTrack Position(float time, Vector3 localPosition)
    {
        Insert(positions, (time, localPosition));
        return this;
    }

    /// <summary>A rotation key as Euler angles in degrees.</summary>
    public TransformTrack Rotation(float time, Vector3 localEuler) => Rotation(time, Mathf.Euler(localEuler));

    public TransformTrack Rotation(float time, Quaternion localRotation)
    {
        Insert(rotations, (time, localRotation));
        return this;
    }

    private static void Insert<T>(List<(float time, T value)> keys, (float time, T value) key)
    {
        int i = keys.Count;
        while (i > 0 && keys[i - 1].time > key.time) i--;
        keys.Insert(i, key);
    }

    internal static bool Evaluate(List<(float time, Vector3 value)> keys, float t, out Vector3 v)
    {
        v = default;
        if (keys.Count == 0) return false;
        int i = Find(keys.Count, k => keys[k].time, t, out float f);
        v = i + 1 < keys.Count ? Vector3.Lerp(keys[i].value, keys[i + 1].value, f) : keys[i].value;
        return true;
    }

    internal static bool Evaluate(List<(float time, Quaternion value)> keys, float t, out Quaternion q)
    {
        q = Quaternion.Identity;
        if (keys.Count == 0) return false;
        int i = Find(keys.Count, k => keys[k].time, t, out float f);
        q = i + 1 < keys.Count ? Quaternion.Slerp(keys[i].value, keys[i + 1].value, f) : keys[i].value;
        return true;
    }

    /// <summary>The key at or before <paramref name="t"/> and the fraction towards the next.</summary>
    private static int Find(int count, Func<int, float> time, float t, out float fraction)
    {
        fraction = 0f;
        if (t <= time(0)) return 0;
        for (int i = 0; i + 1 < count; i++)
        {
            float a = time(i), b = time(i + 1);
            if (t < b)
            {
                fraction = b > a ? (t - a) / (b - a) : 1f;
                return i;
            }
        }
        return count - 1;
    }
}
