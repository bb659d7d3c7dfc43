/*
 * Checks particle emission, mixer gain, audio play state and generated clips, without listening to
 * or drawing anything. The tests set up components, let the host run for a stretch of time and
 * read back counts, volumes and play positions. Particles are followed through play, fade-out and
 * clear; audio sources are followed with game time stopped, because sound keeps real time.
 */
using System.Numerics;
using Furrow.Engine;
using Furrow.Engine.Testing;

namespace Furrow.Engine.Tests.Media;

public sealed class ParticleAndAudioTests : IDisposable
{
    private readonly EngineHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Particles_emit_while_playing_stay_bounded_and_fade_after_stop()
    {
        var go = new GameObject("Dust");
        go.transform.position = new Vector3(10, 0, 0);
        var ps = go.AddComponent<ParticleSystem>();
        ps.rateOverTime = 100f;
        ps.startLifetime = 1f;
        ps.maxParticles = 30;
        ps.startSpeed = 1f;
        ps.SetRandomSeed(7);
        // Adding the component does not start it, so time passes without a particle.
        _host.RunFor(0.5f);
        Assert.False(ps.isPlaying);
        Assert.Equal(0, ps.particleCount);

        ps.Play();
        Assert.True(ps.isPlaying);
        // 100 a second for 0.5 s would make 50, and none has reached its lifetime of 1 s, so only
        // the cap can hold the count at 30.
        _host.RunFor(0.5f);
        Assert.Equal(30, ps.particleCount); // capped
        // At speed 1 a particle travels at most about 0.5 in this time. The check also shows that
        // positions are in world space, around x = 10.
        foreach (var p in ps.GetParticles())
            Assert.InRange(Vector3.Distance(p.position, go.transform.position), 0f, 1.5f);

        ps.Stop();
        Assert.False(ps.isPlaying);
        Assert.False(ps.isStopped);         // the last ones still fade out
        // Longer than the lifetime of 1 s, so even a particle emitted just before Stop is gone.
        _host.RunFor(1.1f);
        Assert.Equal(0, ps.particleCount);
        Assert.True(ps.isStopped);

        ps.Play();
        _host.RunFor(0.1f);
        Assert.True(ps.particleCount > 0);
        ps.Stop(true, ParticleSystemStopBehavior.StopEmittingAndClear);
        Assert.Equal(0, ps.particleCount);
    }

    [Fact]
    public void Play_and_stop_reach_child_systems()
    {
        var root = new GameObject("Unload").AddComponent<ParticleSystem>();
        var child = new GameObject("Grain").AddComponent<ParticleSystem>();
        child.transform.SetParent(root.transform, false);
        root.Play();
        Assert.True(child.isPlaying);
        root.Stop();
        Assert.False(child.isPlaying);
    }

    [Fact]
    public void Mixer_parameter_in_decibels_scales_the_sources_routed_through_it()
    {
        var mixer = new AudioMixer("Master").Expose("GameVolume", 0f);
        var group = mixer.CreateGroup("Game", "GameVolume");
        // Turns a linear gain into decibels: 20 * log10(0.75) is about -2.4988.
        Assert.True(mixer.SetFloat("GameVolume", 20f * MathF.Log10(0.75f)));
        Assert.True(mixer.GetFloat("GameVolume", out var db));
        Assert.Equal(-2.4988f, db, 3);
        Assert.False(mixer.SetFloat("Nope", 0f));
        Assert.False(mixer.GetFloat("Nope", out _));
        Assert.True(mixer.SetFloat("GameVolume", float.NegativeInfinity)); // log10(0): clamped to silence
        // If the lookup fails, the 1 stands in and the comparison fails, as it is not the minimum.
        Assert.Equal(AudioMixer.MinDecibels, mixer.GetFloat("GameVolume", out db) ? db : 1f);

        var src = new GameObject("Horn").AddComponent<AudioSource>();
        src.outputAudioMixerGroup = group;
        src.volume = 0.5f;
        // At the minimum level the gain is exactly 0, not merely a small number.
        Assert.Equal(0f, src.EffectiveVolume);
        mixer.SetFloat("GameVolume", -6.0206f);
        // -6.0206 dB is a gain of one half, and the source's own volume is 0.5, so the product is
        // 0.25.
        Assert.Equal(0.25f, src.EffectiveVolume, 3);
    }

    [Fact]
    public void Audio_sources_track_play_state_in_real_time_loop_and_one_shots()
    {
        var clip = AudioSynth.Tone("beep", 440f, 0.5f);
        Assert.Equal(0.5f, clip.length, 3);
        var src = new GameObject("Engine").AddComponent<AudioSource>();
        src.clip = clip;
        src.Play();
        int serial = src.PlaySerial;
        Time.timeScale = 0f;                 // the game's pause does not stop sound
        _host.RunFor(0.25f);
        Assert.True(src.isPlaying);
        Assert.InRange(src.time, 0.2f, 0.3f);
        // 0.65 s in total, past the clip's 0.5 s, so a source that does not loop ends by itself.
        _host.RunFor(0.4f);
        Assert.False(src.isPlaying);

        src.loop = true;
        src.Play();
        // The serial grows with a new Play, which tells a restart apart from a sound that was
        // playing all along.
        Assert.True(src.PlaySerial > serial);
        // More than two lengths of the clip, so the position must have wrapped to stay within 0.5
        // s.
        _host.RunFor(1.2f);
        Assert.True(src.isPlaying);
        Assert.InRange(src.time, 0f, 0.5f);

        src.PlayOneShot(AudioSynth.Noise("click", 0.1f));
        Assert.Single(src.OneShots);
        _host.RunFor(0.2f);
        Assert.Empty(src.OneShots);
        src.Stop();
        Assert.False(src.isPlaying);
    }

    [Fact]
    public void Engine_hum_loops_without_a_jump()
    {
        var hum = AudioSynth.EngineHum("hum", 55f, 1f);
        var d = hum.Data;
        // When looping, the last sample is followed by the first, so a large difference between
        // them would be heard as a click.
        Assert.True(Math.Abs(d[0] - d[^1]) < 0.05f);
        Assert.All(d.ToArray(), v => Assert.InRange(v, -1f, 1f));
        var data = new float[] { 0.5f, float.NaN, 3f, -3f };
        var c = AudioClip.Create("raw", data, 2, 8000);
        // Four values over two channels make two samples per channel.
        Assert.Equal(2, c.samples);
        // NaN becomes 0 and values outside -1 to 1 are clamped, so the stored data stays in range.
        Assert.Equal(new[] { 0.5f, 0f, 1f, -1f }, c.Data.ToArray());
    }
}
