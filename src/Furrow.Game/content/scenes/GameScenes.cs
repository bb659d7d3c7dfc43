using Furrow.Engine;
using Furrow.Game.Content.Farm;
using Furrow.Game.Progress;

namespace Furrow.Game.Content.Scenes;

/// <summary>
/// The game's scenes: "Boot" (the build's first scene, whose loader opens the main menu), "MainMenu",
/// "GamePlay" and the two map scenes the gameplay scene adds. Call once per process.
/// </summary>
public static class GameScenes
{
    public const string Boot = "Boot";

    public static void Register()
    {
        ProgressContent.Register();
        SceneManager.Register(Boot, BuildBoot);
        SceneManager.Register(MainMenuScene.Name, MainMenuScene.Build);
        SceneManager.Register(GamePlayScene.Name, GamePlayScene.Build);
        FarmContent.RegisterMaps();
    }

    private static IEnumerable<float> BuildBoot()
    {
        Debug.Log("Furrow " + typeof(GameScenes).Assembly.GetName().Version + " on engine " + typeof(World).Assembly.GetName().Version);
        var camera = new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = MenuLook.Backdrop;
        new GameObject("Loader").AddComponent<LoadSimpleLevel>().sceneName = MainMenuScene.Name;
        yield return 1f;
    }
}
