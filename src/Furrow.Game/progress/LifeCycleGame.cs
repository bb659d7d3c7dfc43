using Furrow.Engine;

namespace _Trevane.Scripts.ScriptibleObjects;

/// <summary>Puts the lifecycle template into the first scene; the template carries the quit saver.</summary>
public class LifeCycleGame : DataAsset
{
    private readonly Prefab? lifeCycleObject;

    public LifeCycleGame(Prefab? lifeCycleObject)
    {
        name = "LifeCycleGame";
        this.lifeCycleObject = lifeCycleObject;
    }

    public void CreateObject()
    {
        if (lifeCycleObject is null)
        {
            Debug.LogError("LifeCycleGame has no template: progress will not be saved at quit");
            return;
        }
        Instantiate(lifeCycleObject);
    }
}
