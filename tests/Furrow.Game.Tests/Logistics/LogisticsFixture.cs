using System.Numerics;
using Furrow.Engine;
using Furrow.Engine.Testing;
using UnloadPoint = Orvanta.FarmData.Point;

namespace Furrow.Game.Tests.Logistics;

/// <summary>Harvesters with their unload point, trailers with their unload collider, and zones to drive them into.</summary>
internal static class LogisticsFixture
{
    /// <summary>Where a trailer waits outside every zone.</summary>
    public static readonly Vector3 Away = new(0f, 0f, -100f);

    public static GameObject Model(GameObject parent, string name)
    {
        var m = new GameObject(name);
        m.transform.SetParent(parent.transform, false);
        m.SetActive(false);
        return m;
    }

    public static FillAmount Tank(GameObject go, bool trailer)
    {
        var t = go.AddComponent<FillAmount>();
        t.remorca = trailer;
        t.hays = Model(go, "hays");
        t.logs = Model(go, "logs");
        t.pamant = Model(go, "pamant");
        return t;
    }

    /// <summary>A harvester at the origin whose unload point is a 4 m trigger box beside it.</summary>
    public static UnloadPoint Harvester(EngineHost host, string name = "Combine")
        => host.Build(() =>
        {
            var go = new GameObject(name);
            var tank = Tank(go, trailer: false);
            var p = new GameObject("UnloadPoint") { tag = "point_unload_combine" };
            p.transform.SetParent(go.transform, false);
            p.transform.localPosition = new Vector3(10f, 0f, 0f);
            p.AddComponent<BoxCollider>().isTrigger = true;
            p.GetComponent<BoxCollider>()!.size = new Vector3(4f, 4f, 4f);
            var point = p.AddComponent<UnloadPoint>();
            point.vehicle = tank;
            point.animator = p.AddComponent<Animator>();
            var pipe = new AnimatorController("Pipe");
            pipe.AddState("Folded", 0f);
            pipe.AddState("Unloading", 0f);
            pipe.AddState("Returning", 0f);
            pipe.AddTrigger("unload", "Unloading").AddTrigger("return", "Returning");
            point.animator.runtimeAnimatorController = pipe;
            point.unloadParticles = p.AddComponent<ParticleSystem>();
            return point;
        });

    /// <summary>A cargo trailer waiting <see cref="Away"/>, its unload collider on a child.</summary>
    public static FillAmount Trailer(EngineHost host, string name = "Trailer")
        => host.Build(() =>
        {
            var go = new GameObject(name);
            go.transform.position = Away;
            go.AddComponent<Rigidbody>().isKinematic = true;
            var tank = Tank(go, trailer: true);
            var u = new GameObject("unload") { tag = "Remorca_unload_point" };
            u.transform.SetParent(go.transform, false);
            u.AddComponent<BoxCollider>().isTrigger = true;
            return tank;
        });

    /// <summary>Sets a load once the tank's own delayed load has run.</summary>
    public static void Load(FillAmount t, float units, string kind)
    {
        t.currentCapacity = units;
        t.recolta = kind;
    }

    public static void MoveTo(EngineHost host, Component c, Vector3 at)
    {
        c.transform.position = at;
        host.Steps(3);
    }

    public static string Shown(FillAmount t)
        => string.Join(",", new[] { t.hays!, t.logs!, t.pamant! }.Where(m => m.activeSelf).Select(m => m.name));
}
