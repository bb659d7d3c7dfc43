using System.Collections;
using Furrow.Engine;

/// <summary>The first scene's loader: keeps the screen awake and opens the scene named in the scene data.</summary>
public class LoadSimpleLevel : Behaviour
{
    public string sceneName = "";

    private IEnumerator Start()
    {
        Screen.sleepTimeout = SleepTimeout.NeverSleep;
        var op = SceneManager.LoadSceneAsync(sceneName);
        while (!op.isDone) yield return null;
    }
}
