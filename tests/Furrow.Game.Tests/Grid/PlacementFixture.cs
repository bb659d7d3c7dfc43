/*
 * Sets up a host with a placement area, a structure manager working on it and an audio source,
 * built in one host.Build call and stepped once before a test touches them. The prefabs differ in
 * the kind stored on their MarkerModel, which lets a test tell which model stands on a cell. The
 * fixture owns the host, so disposing the fixture ends the scene.
 */
using System.Numerics;
using Furrow.Engine;
using Furrow.Engine.Testing;

namespace Furrow.Game.Tests.Grid;

/// <summary>A 5 × 5 area with a structure manager, two house models, a special model and the placement sound.</summary>
internal sealed class PlacementFixture : IDisposable
{
    public readonly EngineHost Host = new();
    public readonly PlacementManager Area;
    public readonly StructureManager Structures;
    public readonly AudioSource Audio;
    public readonly int NatureLayer;

    public static readonly Prefab Cottage = new("Cottage", root => root.AddComponent<MarkerModel>().kind = "cottage");
    /// <summary>
    /// Sits 0.25 above the ground, unlike the other two, so a test can see whether a swapped model
    /// keeps the old height.
    /// </summary>
    public static readonly Prefab Barn = new("Barn", root =>
    {
        root.transform.localPosition = new Vector3(0f, 0.25f, 0f);
        root.AddComponent<MarkerModel>().kind = "barn";
    });
    public static readonly Prefab Silo = new("Silo", root => root.AddComponent<MarkerModel>().kind = "silo");

    public PlacementFixture(int width = 5, int height = 5)
    {
        NatureLayer = Furrow.Game.Content.Town.TownScene.NatureLayer();
        (Area, Structures, Audio) = Host.Build(() =>
        {
            var area = new GameObject("Area").AddComponent<PlacementManager>();
            area.width = width;
            area.height = height;
            var sm = new GameObject("Structures").AddComponent<StructureManager>();
            sm.placementManager = area;
            sm.houseTemplates = new[] { new StructureTemplateWeighted(Cottage, 1f), new StructureTemplateWeighted(Barn, 1f) };
            sm.specialTemplates = new[] { new StructureTemplateWeighted(Silo, 1f) };
            var audioGo = new GameObject("Audio");
            var player = audioGo.AddComponent<AudioPlayer>();
            var source = audioGo.AddComponent<AudioSource>();
            // Keeps the source from starting by itself, as the tests look only at the one-shots
            // played on it.
            source.playOnAwake = false;
            player.audioSource = source;
            player.placementSound = AudioSynth.Tone("click", 440f, 0.05f);
            return (area, sm, source);
        });
        Host.Step();
    }

    public GameObject Tree(int x, int z)
    {
        var tree = new GameObject("Tree") { layer = NatureLayer };
        tree.transform.position = new Vector3(x, 0f, z);
        // The box reaches from the ground up to 1.5 and 0.25 to each side, so it stays well inside
        // its own cell.
        var box = tree.AddComponent<BoxCollider>();
        box.center = new Vector3(0f, 0.75f, 0f);
        box.size = new Vector3(0.5f, 1.5f, 0.5f);
        return tree;
    }

    public void Dispose() => Host.Dispose();
}

internal sealed class MarkerModel : Behaviour
{
    public string kind = "";
}
