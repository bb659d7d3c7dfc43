using System.Numerics;

namespace Furrow.Engine;

public enum ParticleSystemSimulationSpace { Local, World }

public enum ParticleSystemStopBehavior { StopEmittingAndClear, StopEmitting }

/// <summary>One live particle, in world space (or local space of the system when simulated locally).</summary>
public struct Particle
{
    public Vector3 position;
    public Vector3 velocity;
    public float age;
    public float lifetime;
    public float size;
    public Color color;

    /// <summary>0 at birth, 1 at death.</summary>
    public readonly float normalizedAge => lifetime > 0 ? age / lifetime : 1f;
}

/// <summary>
/// A headless particle effect: emits from a cone along the object's +Z while playing, moves the particles in
/// game time and drops them when their lifetime ends. The count is bounded by <see cref="maxParticles"/>.
/// The back end draws <see cref="GetParticles"/> as camera-facing quads of <see cref="Particle.color"/> faded
/// by age. <see cref="isPlaying"/> turns false at <see cref="Stop"/>; particles already out fade on their own.
/// </summary>
public sealed class ParticleSystem : Behaviour, ILiveListMember
{
    /// <summary>No system holds more than this, whatever its settings ask.</summary>
    public const int HardCap = 4096;

    public Color startColor = Color.white;
    public Color endColor = new(1, 1, 1, 0);
    public float startSize = 0.3f;
    public float endSize = 0.6f;
    public float startLifetime = 1.5f;
    public float startSpeed = 2f;
    public float rateOverTime = 20f;
    public int maxParticles = 200;
    public float duration = 5f;
    public bool loop = true;
    public bool playOnAwake;
    /// <summary>Times gravity (9.81 down); negative rises like smoke.</summary>
    public float gravityModifier;
    /// <summary>Half-angle of the emission cone, degrees.</summary>
    public float coneAngle = 25f;
    public float shapeRadius = 0.2f;
    public ParticleSystemSimulationSpace simulationSpace = ParticleSystemSimulationSpace.World;
    /// <summary>Slows particles down each second (0 none, 1 strong).</summary>
    public float drag;

    private Particle[] _particles = [];
    private int _count;
    private bool _emitting;
    private float _emitAccumulator;
    private float _playTime;
    private System.Random _random;

    int ILiveListMember.LiveListSlot { get; set; } = -1;

    public ParticleSystem()
    {
        _random = new System.Random(InstanceId);
    }

    public bool isPlaying => _emitting;
    public bool isEmitting => _emitting;
    public bool isStopped => !_emitting && _count == 0;
    public bool isPaused { get; private set; }
    public int particleCount => _count;

    /// <summary>Seconds since the last <see cref="Play"/>.</summary>
    public float time => _playTime;

    /// <summary>The live particles; valid until the next simulation step.</summary>
    public ReadOnlySpan<Particle> GetParticles() => _particles.AsSpan(0, _count);

    /// <summary>Makes the random stream repeatable (tests, replays).</summary>
    public void SetRandomSeed(int seed) => _random = new System.Random(seed);

    public void Play(bool withChildren = true)
    {
        // A fresh play starts the clock over; a paused one resumes where it was.
        if (!_emitting && !isPaused) { _playTime = 0f; _emitAccumulator = 0f; }
        _emitting = true;
        isPaused = false;
        if (withChildren) ForChildren(static p => p.Play(false));
    }

    public void Stop(bool withChildren = true, ParticleSystemStopBehavior stopBehavior = ParticleSystemStopBehavior.StopEmitting)
    {
        _emitting = false;
        isPaused = false;
        if (stopBehavior == ParticleSystemStopBehavior.StopEmittingAndClear) _count = 0;
        if (withChildren) ForChildren(p => p.Stop(false, stopBehavior));
    }

    public void Pause(bool withChildren = true)
    {
        isPaused = true;
        if (withChildren) ForChildren(static p => p.Pause(false));
    }

    public void Clear(bool withChildren = true)
    {
        _count = 0;
        if (withChildren) ForChildren(static p => p.Clear(false));
    }

    /// <summary>Emits <paramref name="count"/> particles at once (playing or not).</summary>
    public void Emit(int count)
    {
        for (int i = 0; i < count; i++) Spawn();
    }

    private void ForChildren(Action<ParticleSystem> act)
    {
        if (!IsAttached) return;
        foreach (var p in GetComponentsInChildren<ParticleSystem>(true))
            if (!ReferenceEquals(p, this)) act(p);
    }

    private void Awake()
    {
        if (playOnAwake) Play(false);
    }

    private void Update()
    {
        if (!isPaused) Simulate(Time.deltaTime);
    }

    /// <summary>Advances the effect by <paramref name="dt"/> seconds (the engine calls it with game time each frame).</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0f) return;
        var gravity = new Vector3(0, -9.81f * gravityModifier, 0);
        float damp = drag > 0 ? MathF.Exp(-drag * dt) : 1f;
        for (int i = 0; i < _count;)
        {
            ref var p = ref _particles[i];
            p.age += dt;
            if (p.age >= p.lifetime)
            {
                _particles[i] = _particles[--_count];
                continue;
            }
            p.velocity = (p.velocity + gravity * dt) * damp;
            p.position += p.velocity * dt;
            float k = p.normalizedAge;
            p.size = startSize + (endSize - startSize) * k;
            p.color = Color.Lerp(startColor, endColor, k);
            i++;
        }
        if (!_emitting) return;
        _playTime += dt;
        if (!loop && _playTime >= duration)
        {
            _emitting = false;
            return;
        }
        _emitAccumulator += MathF.Max(0f, rateOverTime) * dt;
        while (_emitAccumulator >= 1f)
        {
            _emitAccumulator -= 1f;
            Spawn();
        }
    }

    private void Spawn()
    {
        int cap = Math.Clamp(maxParticles, 0, HardCap);
        if (_count >= cap) return;
        if (_particles.Length < cap) Array.Resize(ref _particles, Math.Min(cap, Math.Max(16, _particles.Length * 2)));
        if (_count >= _particles.Length) return;

        // A direction inside the cone around +Z, and a start point on a disc of shapeRadius.
        float half = Math.Clamp(coneAngle, 0f, 90f) * Mathf.Deg2Rad;
        float cosT = 1f - (float)_random.NextDouble() * (1f - MathF.Cos(half));
        float sinT = MathF.Sqrt(MathF.Max(0f, 1f - cosT * cosT));
        float phi = (float)_random.NextDouble() * 2f * MathF.PI;
        var localDir = new Vector3(sinT * MathF.Cos(phi), sinT * MathF.Sin(phi), cosT);
        float rr = shapeRadius * MathF.Sqrt((float)_random.NextDouble());
        var localPos = new Vector3(rr * MathF.Cos(phi), rr * MathF.Sin(phi), 0f);

        Vector3 pos = localPos, dir = localDir;
        if (simulationSpace == ParticleSystemSimulationSpace.World && IsAttached)
        {
            pos = transform.TransformPoint(localPos);
            dir = transform.TransformDirection(localDir);
        }
        _particles[_count++] = new Particle
        {
            position = pos,
            velocity = dir * startSpeed,
            lifetime = MathF.Max(0.01f, startLifetime),
            size = startSize,
            color = startColor,
        };
    }

    internal override void OnAttached() => RenderRegistry.Current.ParticleSystems.Add(this);
    internal override void OnDestroyedByEngine() => RenderRegistry.Current.ParticleSystems.Remove(this);
}
