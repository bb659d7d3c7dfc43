using System.Collections;
using Furrow.Engine;

/// <summary>In the gameplay scene: has the menu controller add the map scenes, then lets the fleet's physics run.</summary>
public class LoadMaps : Behaviour
{
    private void Awake() => StartCoroutine(Load());

    private IEnumerator Load()
    {
        var menu = MenuUIController.Instance;
        if (!menu.IsAlive())
        {
            Debug.LogError("LoadMaps: no main menu controller; the gameplay scene is entered from the main menu");
            yield break;
        }
        menu.LoadAdditionalMap("Map0");
        while (!menu.loadingDone)
        {
            yield return null;
            if (!menu.IsAlive()) yield break;
        }
        var fleet = ChangeVehicle.Instance.IsAlive() ? ChangeVehicle.Instance : FindObjectOfType<ChangeVehicle>();
        if (fleet is null) yield break;
        foreach (var vehicle in fleet.vehicles)
        {
            var body = vehicle.IsAlive() ? vehicle.Body : null;
            if (body is not null) body.isKinematic = false;
        }
    }
}
