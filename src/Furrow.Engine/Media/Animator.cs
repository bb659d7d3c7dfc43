namespace Furrow.Engine;

/// <summary>What <see cref="Animator.GetCurrentAnimatorStateInfo"/> reports about the playing state.</summary>
public readonly struct AnimatorStateInfo
{
    internal AnimatorStateInfo(string name, float time, float length, bool loop)
    {
        this.name = name;
        this.length = length;
        this.loop = loop;
        normalizedTime = length > 0 ? time / length : 1f;
    }

    public string name { get; }
    public float length { get; }
    public bool loop { get; }

    /// <summary>Time in the state in lengths (1 at the end of the first run; above 1 for a looping state that went round).</summary>
    public float normalizedTime { get; }

    public bool IsName(string stateName) => name == stateName;
}

/// <summary>
/// Plays the states of an <see cref="AnimatorController"/> on its object: <see cref="Play"/> by name, triggers
/// and bools through the controller's transitions, and poses of child transforms while a state runs. Time is
/// game time (a pause stops it). With no controller, states are still tracked by name so game logic that
/// plays a state works.
/// </summary>
public sealed class Animator : Behaviour, ILiveListMember
{
    private AnimatorController? _controller;
    private string _state = "";
    private float _time;
    private readonly HashSet<string> _triggers = new(StringComparer.Ordinal);
    private readonly Dictionary<string, bool> _bools = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Transform?> _paths = new(StringComparer.Ordinal);

    public float speed = 1f;

    int ILiveListMember.LiveListSlot { get; set; } = -1;

    public AnimatorController? runtimeAnimatorController
    {
        get => _controller;
        set
        {
            _controller = value;
            _paths.Clear();
            _state = value?.defaultState ?? "";
            _time = 0f;
            Pose();
        }
    }

    public AnimatorController? controller { get => runtimeAnimatorController; set => runtimeAnimatorController = value; }

    /// <summary>The name of the playing state ("" before any).</summary>
    public string currentState => _state;

    /// <summary>Raised with the state name whenever a state is entered.</summary>
    public event Action<string>? StateEntered;

    /// <summary>
    /// Enters a state at once: from its start, or at <paramref name="normalizedTime"/> when one is given. Playing
    /// the state that already plays, with no time given, lets it run on.
    /// </summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = float.NegativeInfinity)
    {
        if (string.IsNullOrEmpty(stateName)) return;
        var s = _controller?.GetState(stateName);
        if (_controller is not null && s is null)
        {
            Debug.LogWarning($"Animator '{name}': no state '{stateName}'");
            return;
        }
        bool timeGiven = !float.IsNegativeInfinity(normalizedTime) && !float.IsNaN(normalizedTime);
        if (!timeGiven && stateName == _state) return;
        Enter(stateName, s is null || !timeGiven ? 0f : Math.Max(0f, normalizedTime) * s.length);
    }

    public void CrossFade(string stateName, float duration, int layer = -1) => Play(stateName, layer);

    public void SetTrigger(string trigger)
    {
        _triggers.Add(trigger);
        Evaluate();
    }

    public void ResetTrigger(string trigger) => _triggers.Remove(trigger);

    public bool IsTriggerSet(string trigger) => _triggers.Contains(trigger);

    public void SetBool(string parameter, bool value)
    {
        _bools[parameter] = value;
        Evaluate();
    }

    public bool GetBool(string parameter) => _bools.TryGetValue(parameter, out var b) && b;

    public void SetFloat(string parameter, float value) => _floats[parameter] = value;
    public float GetFloat(string parameter) => _floats.TryGetValue(parameter, out var f) ? f : 0f;
    public void SetInteger(string parameter, int value) => _floats[parameter] = value;
    public int GetInteger(string parameter) => (int)GetFloat(parameter);

    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layerIndex)
    {
        var s = _controller?.GetState(_state);
        return new AnimatorStateInfo(_state, _time, s?.length ?? 0f, s?.loop ?? false);
    }

    /// <summary>Advances by game time; called each frame by the engine, and by tests through steps.</summary>
    private void Update() => Advance(Time.deltaTime * speed);

    /// <summary>
    /// States that end and hand over within one frame at most this many times: a ring of states of length 0
    /// would otherwise pass the same time round for ever.
    /// </summary>
    internal const int MaxHandOversPerFrame = 16;

    internal void Advance(float dt)
    {
        if (dt <= 0f || _state.Length == 0) return;
        _time += dt;
        for (int handOvers = 0; handOvers < MaxHandOversPerFrame; handOvers++)
        {
            var s = _controller?.GetState(_state);
            if (s is null || s.loop || _time < s.length || s.exitState is null) break;
            float over = _time - s.length;
            _time = s.length;
            Pose(); // finish on the last key, even if the next state poses nothing
            Enter(s.exitState, 0f);
            _time += over;
        }
        Pose();
    }

    private void Enter(string stateName, float time)
    {
        _state = stateName;
        _time = time;
        Pose();
        StateEntered?.Invoke(stateName);
        Evaluate();
    }

    /// <summary>Takes the first transition whose condition holds; a trigger is used up by the transition it fires.</summary>
    private void Evaluate()
    {
        if (_controller is null)
        {
            // No graph: a trigger enters the state of the same name, so content without a controller still shows it.
            foreach (var trigger in _triggers)
            {
                _triggers.Remove(trigger);
                _state = trigger;
                _time = 0f;
                StateEntered?.Invoke(trigger);
                break;
            }
            return;
        }
        for (int guard = 0; guard < 8; guard++)
        {
            AnimatorTransition? fire = null;
            foreach (var t in _controller.transitions)
            {
                if (t.from is not null && t.from != _state) continue;
                if (t.trigger is not null && _triggers.Contains(t.trigger)) { fire = t; break; }
                if (t.boolName is not null && GetBool(t.boolName) == t.boolValue && t.to != _state) { fire = t; break; }
            }
            if (fire is null) return;
            if (fire.trigger is not null) _triggers.Remove(fire.trigger);
            _state = fire.to;
            _time = 0f;
            Pose();
            StateEntered?.Invoke(fire.to);
        }
    }

    private void Pose()
    {
        var s = _controller?.GetState(_state);
        if (s is null || s.tracks.Count == 0 || !IsAttached) return;
        float t = s.loop && s.length > 0 ? _time % s.length : MathF.Min(_time, s.length);
        foreach (var track in s.tracks)
        {
            var target = Resolve(track.path);
            if (target is null) continue;
            if (TransformTrack.Evaluate(track.positions, t, out var p)) target.localPosition = p;
            if (TransformTrack.Evaluate(track.rotations, t, out var q)) target.localRotation = q;
        }
    }

    private Transform? Resolve(string path)
    {
        if (_paths.TryGetValue(path, out var t) && (t is null || t.IsAlive())) return t;
        t = path.Length == 0 ? transform : transform.Find(path);
        _paths[path] = t;
        return t;
    }

    internal override void OnAttached() => RenderRegistry.Current.Animators.Add(this);
    internal override void OnDestroyedByEngine() => RenderRegistry.Current.Animators.Remove(this);
}
