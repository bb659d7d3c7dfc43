using Furrow.Desktop.Sandbox;
using Furrow.Engine;

namespace Furrow.Desktop;

/// <summary>
/// The one place that registers every scene the executable can show. Game content registers through its own
/// static methods; they are all called from here, once per process.
/// </summary>
internal static class ContentRegistry
{
    private static bool s_done;

    /// <summary>Scenes that stand on their own, in the order the smoke test visits them. Map parts load from GamePlay.</summary>
    public static readonly string[] StandaloneScenes = ["MainMenu", "GamePlay", "Town", "VehicleTrack", Furrow.Game.Logistics.FleetScene.Name, Furrow.Game.Logistics.LogisticsScene.Name, Orvanta.FarmData.FieldWorkScene.Name, Furrow.Game.Content.Farm.FarmPreview.Name, Furrow.Facilities.Showcase.FacilityShowcase.Name, Furrow.Game.UI.PopUpsScene.Name, Orvanta.NewFarmSystem.PaintFarmScene.Name, SandboxScene.Name];

    public static void RegisterAll()
    {
        if (s_done) return;
        s_done = true;
        SandboxScene.Register();
        SandboxScene.RegisterBench();
        Hosting.BenchScenes.Register();
        // Game content and the facilities' own scenes: each registers through a static method.
        Furrow.Game.Progress.ProgressContent.Register();
        Furrow.Game.Content.Scenes.GameScenes.Register();
        Furrow.Game.Content.Town.TownScene.Register();
        Furrow.Game.Logistics.LogisticsScene.Register();
        Furrow.Game.UI.PopUpsScene.Register();
        Belcastor.Settings.StoredSettings.Register();
        Furrow.Facilities.Vehicles.TrackScene.Register();
        Orvanta.FarmData.FieldWorkScene.Register();
        Furrow.Game.Logistics.FleetScene.Register();
        Furrow.Facilities.Showcase.FacilityShowcase.Register();
        Furrow.Game.Content.Farm.FarmPreview.Register();
    }

    /// <summary>The game's first scene ("Boot", which opens the main menu) when registered, else "MainMenu", else the sandbox; --scene picks any registered one.</summary>
    public static string? ChooseStartScene(string? requested, out string? error)
    {
        error = null;
        if (requested is not null)
        {
            if (SceneManager.IsRegistered(requested)) return requested;
            error = $"unknown scene '{requested}'; registered: {string.Join(", ", SceneManager.RegisteredNames.Order(StringComparer.Ordinal))}";
            return null;
        }
        if (SceneManager.IsRegistered(Furrow.Game.Content.Scenes.GameScenes.Boot)) return Furrow.Game.Content.Scenes.GameScenes.Boot;
        return SceneManager.IsRegistered("MainMenu") ? "MainMenu" : SandboxScene.Name;
    }

    /// <summary>The scene that is active once <paramref name="scene"/> has done its work: the first scene hands over to the menu.</summary>
    public static string ActiveAfter(string scene)
        => scene == Furrow.Game.Content.Scenes.GameScenes.Boot ? "MainMenu" : scene;

    /// <summary>The start scene first, then every other standalone scene that is registered.</summary>
    public static List<string> SmokeScenes(string start)
    {
        var l = new List<string> { start };
        foreach (var s in StandaloneScenes)
            if (!l.Contains(s) && SceneManager.IsRegistered(s)) l.Add(s);
        return l;
    }
}
