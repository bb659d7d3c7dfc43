using System.Collections;
using Furrow.Engine;

/// <summary>In the gameplay scene: has the menu controller add the map scenes, then lets the fleet's physics run.</summary>
public class LoadMaps : Behaviour
{
    private void Awake() => StartCoroutine(Load());

    private IEnumerator Load()
    {
        var menu = MenuUIController.Instance;
        if (menu.IsAlive())
        {
            menu.LoadAdditionalMap("Map0");
            while (!menu.loadingDone)
            {
                yield return null;
                if (!menu.IsAlive()) yield break;
            }
        }
        else
        {
            // Opened straight from the command line, with no menu before it: add the maps without the overlay.
            Debug.LogWarning("LoadMaps: no main menu controller; adding the map scenes directly");
            yield return SceneManager.LoadSceneAsync("Map0", LoadSceneMode.Additive);
            yield return SceneManager.LoadSceneAsync(MenuUIController.SecondMapScene, LoadSceneMode.Additive);
        }
        ReleaseFleet();
    }

    private static void ReleaseFleet()
    {
        var fleet = ChangeVehicle.Instance.IsAlive() ? ChangeVehicle.Instance : FindObjectOfType<ChangeVehicle>();
        if (fleet is null) return;
        foreach (var vehicle in fleet.vehicles)
        {
            var body = vehicle.IsAlive() ? vehicle.Body : null;
            if (body is not null) body.isKinematic = false;
        }
    }
}
