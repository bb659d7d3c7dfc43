/*
 * Builds a drivable demo scene entirely in code. Register hands Build to the scene manager, and
 * Build then creates the world in stages: ground, camera and light, roads, car and navigation, and
 * last the UI and ads. The two behaviours below the builder are attached by Build and wired
 * through their public fields. RouteReadout polls the same RoadNavigator that the destination
 * buttons steer, and shares its label with the button and ad handlers, so the latest writer wins.
 * ShowcaseDriver moves the car and pulls the camera after it.
 */
using System.Numerics;
using Furrow.Engine;
using Furrow.Engine.UI;
using Furrow.Facilities.Ads;
using Furrow.Facilities.Config;
using Furrow.Facilities.Navigation;

namespace Furrow.Facilities.Showcase;

/// <summary>
/// A small scene to try the navigator, the minimap and the ad overlays in the window before the game's HUD
/// exists: a loop of roads, a marker you drive with WASD, a few map markers, and buttons to route, show an
/// interstitial, a rewarded video and the banner.
/// </summary>
public static class FacilityShowcase
{
    public const string Name = "FacilityShowcase";

    public static void Register() => SceneManager.Register(Name, Build);

    /// <summary>
    /// An iterator, so nothing is created until it is enumerated; the yielded values rise from 0.2
    /// to 1 as the stages finish. Later stages use objects from earlier ones, such as the car's
    /// transform for the map and the navigator for the UI.
    /// </summary>
    private static IEnumerable<float> Build()
    {
        var ground = Primitives.Create(PrimitiveType.Plane, "Ground", new Material(Shader.Find("Standard")) { color = new Color(0.35f, 0.55f, 0.25f) });
        ground.transform.localScale = new Vector3(40, 1, 40);

        var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
        var cam = camGo.AddComponent<Camera>();
        cam.fieldOfView = 55f;
        var sun = new GameObject("Sun").AddComponent<Light>();
        sun.transform.eulerAngles = new Vector3(50, -30, 0);
        yield return 0.2f;

        // A square loop of roads with a crossing road through the middle.
        var roadMat = new Material(Shader.Find("Standard")) { color = new Color(0.45f, 0.45f, 0.42f) };
        // Yaw 90 turns the strip along x, so this road runs from x -100 to 100 and meets the two
        // side roads at the corners. The last road, at the origin, joins the middles of the two
        // yaw 90 roads.
        Road(new Vector3(0, 0, -100), 90, 200, roadMat);
        Road(new Vector3(0, 0, 100), 90, 200, roadMat);
        Road(new Vector3(-100, 0, 0), 0, 200, roadMat);
        Road(new Vector3(100, 0, 0), 0, 200, roadMat);
        Road(new Vector3(0, 0, 0), 0, 200, roadMat);
        yield return 0.5f;

        var car = Primitives.Create(PrimitiveType.Cube, "Car", new Material(Shader.Find("Standard")) { color = new Color(0.9f, 0.35f, 0.15f) }, withCollider: false);
        car.transform.position = new Vector3(-100, 0.75f, -100);
        car.transform.localScale = new Vector3(2.5f, 1.5f, 4.5f);
        car.AddComponent<PlayerMarker>();
        var driver = car.AddComponent<ShowcaseDriver>();
        driver.cameraTransform = camGo.transform;
        camGo.transform.position = car.transform.position + new Vector3(0, 10, -18);
        camGo.transform.LookAt(car.transform.position);

        var navGo = new GameObject("Navigator");
        var nav = navGo.AddComponent<RoadNavigator>();
        var line = navGo.AddComponent<RouteLine>();
        line.navigator = nav;
        var map = navGo.AddComponent<NavigatorMap>();
        map.worldMin = new Vector2(-200, -200);
        map.worldMax = new Vector2(200, 200);
        map.SetPlayer(car.transform);

        var targets = new[] { new Vector3(100, 0, 100), new Vector3(0, 0, 100), new Vector3(100, 0, -100) };
        // The player's own dot on the map is yellow: destinations take colours well apart from it.
        var markerColors = new[] { new Color(1f, 0.45f, 0.1f), new Color(0.3f, 0.8f, 1f), new Color(0.9f, 0.3f, 0.9f) };
        // Both arrays are read by the same index and must stay equally long. Object names count
        // from 0 and buttons from 1, so "Marker 0" belongs to "Route to 1".
        for (int i = 0; i < targets.Length; i++)
        {
            var m = new GameObject("Marker " + i).AddComponent<MapMarker>();
            m.transform.position = targets[i];
            m.tint = markerColors[i];
            var post = Primitives.Create(PrimitiveType.Cylinder, "Post " + i, new Material(Shader.Find("Standard")) { color = markerColors[i] }, withCollider: false);
            // Roads are 6 wide, 3 each side of the centre line, so an offset of 6 in x and z
            // stands the post beside the road.
            post.transform.position = targets[i] + new Vector3(6, 2, 6);
        }
        yield return 0.8f;

        var canvas = UIFactory.CreateCanvas("ShowcaseUI");
        MinimapView.Create(canvas, map, nav);
        var status = UIFactory.CreateText(canvas, "Status", "WASD drive · M map · pick a destination", new Vector2(20, -20), new Vector2(700, 40), 22,
            TextAnchor.MiddleLeft, Color.white, AnchorPreset.TopLeft);
        var readout = status.gameObject.AddComponent<RouteReadout>();
        readout.navigator = nav;
        readout.label = status;
        nav.Arrived += () => status.text = "Arrived";
        float y = 120;
        for (int i = 0; i < targets.Length; i++)
        {
            // The click handlers run after the loop, when the shared i is already 3; these
            // per-pass copies keep each button's own target and number.
            var t = targets[i];
            int n = i + 1;
            UIFactory.CreateButton(canvas, "Go " + n, "Route to " + n, new Vector2(20, y), new Vector2(180, 44), () =>
            {
                // The target goes first because Follow refreshes the text at once, and that
                // refresh does nothing unless the navigator is navigating.
                nav.SetTarget(t);
                readout.Follow(n);
            }, AnchorPreset.BottomLeft);
            // A step of 54 with buttons 44 high leaves a gap of 10; Stop at 66 is one step below
            // the first.
            y += 54;
        }
        UIFactory.CreateButton(canvas, "Stop", "Stop", new Vector2(20, 66), new Vector2(180, 44), () => { nav.Stop(); status.text = "Stopped"; }, AnchorPreset.BottomLeft);

        var ads = AdMediation.Instance;
        var config = FacilityConfig.Load(Application.persistentDataPath);
        ads.LoadSeconds = config.AdLoadSeconds;
        ads.Init(config.AdAppKey, config.AdsEnabled);
        ads.LoadInterstitial();
        ads.LoadBanner(BannerSize.Smart, BannerPosition.Bottom, "AD_BANER");
        ads.BannerLoadedEvent += ads.DisplayBanner;
        // Each closed interstitial requests the next one, so the button can be used repeatedly.
        ads.InterstitialClosed += ads.LoadInterstitial;
        ads.RewardedVideoRewarded += p => status.text = $"Reward granted for {p.placementName}";
        // One click has two listeners: one reports readiness, the other requests the show whether
        // or not an ad is ready.
        UIFactory.CreateButton(canvas, "Interstitial", "Interstitial", new Vector2(-20, 120), new Vector2(180, 44),
            () => status.text = ads.IsInterstitialReady() ? "Interstitial" : (ads.IsOff ? "Ads are off" : "No interstitial ready yet"), AnchorPreset.BottomRight)
            .onClick.AddPersistentListener(() => ads.ShowInterstitial("INT_GAMEPLAY"));
        UIFactory.CreateButton(canvas, "Rewarded", "Rewarded video", new Vector2(-20, 174), new Vector2(180, 44),
            () => ads.ShowRewardedVideo("AD_DOUBLE"), AnchorPreset.BottomRight);
        yield return 1f;
    }

    /// <summary>
    /// The visible strip and the RoadPiece are separate objects because the strip is stretched by
    /// its scale while the piece takes its length as an argument. Centre, yaw and length must match
    /// in both.
    /// </summary>
    private static void Road(Vector3 centre, float yaw, float length, Material mat)
    {
        var go = Primitives.Create(PrimitiveType.Cube, "Road", mat, withCollider: false);
        go.transform.position = centre + new Vector3(0, 0.02f, 0);
        go.transform.eulerAngles = new Vector3(0, yaw, 0);
        go.transform.localScale = new Vector3(6, 0.04f, length);
        var piece = new GameObject("RoadPiece");
        piece.transform.position = centre;
        piece.transform.eulerAngles = new Vector3(0, yaw, 0);
        piece.AddComponent<RoadPiece>().MakeStraight(length);
    }
}

/// <summary>"Routing to N: D m", kept up to date as the player drives; the text changes only with the whole metre.</summary>
public sealed class RouteReadout : Behaviour
{
    public RoadNavigator? navigator;
    public Text? label;
    private int _destination;
    /// <summary>
    /// -1 means no distance has been written yet for this destination.
    /// </summary>
    private int _shown = -1;

    /// <summary>
    /// Resetting the shown value forces a rewrite even if the new destination is equally far away,
    /// since the number in the text must change too.
    /// </summary>
    public void Follow(int destination)
    {
        _destination = destination;
        _shown = -1;
        Update();
    }

    private void Update()
    {
        // Destination 0 means none chosen. While not navigating the label is left alone, so
        // "Stopped" can remain readable.
        if (navigator is null || label is null || _destination == 0 || !navigator.IsNavigating) return;
        // 41.6 and 42.3 both round to 42, so moving between them writes nothing.
        int metres = (int)MathF.Round(navigator.RemainingDistance);
        if (metres == _shown) return;
        _shown = metres;
        label.text = $"Routing to {_destination}: {metres} m";
    }
}

/// <summary>Moves the showcase marker with the keyboard and keeps the camera behind it.</summary>
public sealed class ShowcaseDriver : Behaviour
{
    public Transform? cameraTransform;
    public float speed = 25f;
    public float turnRate = 90f;

    private void Update()
    {
        float v = Input.GetAxis("Vertical"), h = Input.GetAxis("Horizontal");
        // Turning comes before moving, so the step follows the new heading. It does not depend on
        // speed: the car also turns on the spot.
        transform.Rotate(0, h * turnRate * Time.deltaTime, 0);
        transform.position += transform.forward * (v * speed * Time.deltaTime);
        if (cameraTransform is null) return;
        // The same offset, 18 behind and 10 up, that Build gives the camera at yaw 0, so it does
        // not jump at the start.
        var behind = transform.position - transform.forward * 18f + new Vector3(0, 10, 0);
        // At 0.02 s a frame this closes 8% of the gap; the clamp stops overshoot on frames longer
        // than 0.25 s.
        cameraTransform.position = Vector3.Lerp(cameraTransform.position, behind, Mathf.Clamp01(4f * Time.deltaTime));
        cameraTransform.LookAt(transform.position + new Vector3(0, 1.5f, 0));
    }
}
