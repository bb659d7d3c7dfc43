/*
 * Builds a playable harvest scene in code, without a stored layout. Register hands Build to the
 * scene manager, and Build creates the world in steps: ground and roads, vehicles, service points,
 * then camera, navigation and HUD. The shared position fields anchor the vehicles, zones, pads and
 * signs, so moving one moves what belongs to it. Tractor, attachment point and harvester are kept
 * in locals from the second step until the last, where they are wired into the director that Hud
 * returns.
 */
using System.Numerics;
using Furrow.Engine;
using Furrow.Engine.UI;
using Furrow.Facilities.Navigation;
using Furrow.Facilities.Vehicles;
using Orvanta.FarmData;

namespace Furrow.Game.Logistics;

/// <summary>
/// "Logistics": the harvest chain on one road. A tractor with a cargo trailer parked behind it, a harvester with a
/// full tank and its unload point beside the road, a sell point, a fuel station and, on the west road, a wood
/// loading point, each with a sign; the HUD's readout, fuel label, money and fuel offer; the message box; the driving controls.
/// </summary>
public static class LogisticsScene
{
    public const string Name = "Logistics";

    /// <summary>
    /// Stops lie along the road at x = 0, in driving order by z: tractor -32, harvester -5, sell
    /// point 25, fuel 45. The road is 6 m wide, so x = 1.5 is the middle of one half, and the
    /// harvester at 9.5 stands 6.5 m beyond the edge.
    /// </summary>
    public static readonly Vector3 TractorStart = new(1.5f, 0f, -32f);
    public static readonly Vector3 SellPoint = new(0f, 0f, 25f);
    public static readonly Vector3 FuelStation = new(0f, 0f, 45f);
    public static readonly Vector3 WoodPoint = new(-60f, 0f, 0f);
    public static readonly Vector3 HarvesterAt = new(9.5f, 0f, -5f);

    public static void Register() => SceneManager.Register(Name, Build);

    /// <summary>
    /// Runs lazily: nothing is created until the caller asks for the first value, and the work
    /// between two yields happens in one go. The values climb 0.2, 0.4, 0.6, 1, and a new step
    /// should fit into that rising order.
    /// </summary>
    internal static IEnumerable<float> Build()
    {
        var sun = new GameObject("Sun");
        sun.AddComponent<Light>().intensity = 1.1f;
        sun.transform.rotation = Mathf.Euler(50f, -30f, 0f);

        var ground = Primitives.Create(PrimitiveType.Plane, "Ground", ModelParts.Paint(new Color(0.38f, 0.56f, 0.26f, 1f)), withCollider: false);
        ground.transform.localScale = new Vector3(40f, 1f, 40f);
        // The ground gets its own mesh collider because the primitive was created without one; the
        // road strips have none either, so this is the surface under them for physics.
        ground.AddComponent<MeshCollider>();
        ground.layer = LayerMask.NameToLayer("Ground");
        var road = ModelParts.Paint(new Color(0.42f, 0.42f, 0.4f, 1f));
        // The four roads close a loop. The long ones run from z = -65 to 65; the cross roads,
        // turned 90 degrees, run from x = -63 to 3, reaching the outer edges of both long roads so
        // the corners overlap without gaps.
        Road(new Vector3(0f, 0f, 0f), 0f, 130f, road);
        Road(new Vector3(-60f, 0f, 0f), 0f, 130f, road);
        Road(new Vector3(-30f, 0f, -62f), 90f, 66f, road);
        Road(new Vector3(-30f, 0f, 62f), 90f, 66f, road);
        yield return 0.2f;

        var tractor = LogisticsModels.Tractor("LogisticsTractor", TractorStart, 0f, out var attachmentPoint);
        tractor.gameObject.AddComponent<PlayerMarker>();
        // Parked with its drawbar eye 2.5 m behind the tractor's hook: back up to couple.
        var hook = TractorStart + new Vector3(0f, 0f, LogisticsModels.Hook.Z);
        // Subtracting Drawbar as well as the 2.5 m measures the gap from the drawbar eye, not from
        // the trailer's origin. Only the hook's Z offset is used, so trailer and tractor share the
        // same x and line up for reversing.
        LogisticsModels.CargoTrailer("LogisticsTrailer", hook - new Vector3(0f, 0f, 2.5f + LogisticsModels.Drawbar), 0f);
        var harvester = LogisticsModels.Harvester("LogisticsCombine", HarvesterAt, 0f);
        yield return 0.4f;

        var wood = new Color(0.55f, 0.4f, 0.2f, 1f);
        // The trigger is 7 by 9 m and the pad below 8 by 10 m, so the pad extends half a metre
        // past the trigger on each side.
        Zone("SellPoint", SellPoint, new Vector3(7f, 4f, 9f), sellpoint: true, PointSell.ResourceType.simplesellpoint);
        LogisticsModels.Pad("SellPad", SellPoint, new Vector3(8f, 0f, 10f), new Color(0.75f, 0.72f, 0.62f, 1f));
        var silo = ModelParts.Part(new GameObject("Silo").transform, "Bin", PrimitiveType.Cylinder, Vector3.Zero, new Vector3(5f, 5f, 5f), ModelParts.Paint(new Color(0.78f, 0.8f, 0.82f, 1f)));
        // The bin sits at its parent's origin, so the parent is what gets moved; it was created
        // inline and is reachable only through the part.
        silo.transform.parent!.position = SellPoint + new Vector3(-9f, 5f, 4f);
        // The amount on the sign is plain text, not read from the selling code, so a changed
        // payout has to be changed here too.
        LogisticsModels.Sign("SellSign", SellPoint + new Vector3(-6f, 0f, -7f), 0f, new Color(0.15f, 0.45f, 0.15f, 1f), "SELL POINT", "5000$");

        // Both arguments matter: PointSell loads a trailer only when the type is wood and
        // sellpoint is off. It passes the enum member's name on as the cargo name, so renaming
        // that member changes the cargo.
        Zone("WoodLoadingPoint", WoodPoint, new Vector3(7f, 4f, 9f), sellpoint: false, PointSell.ResourceType.wood);
        LogisticsModels.Pad("WoodPad", WoodPoint, new Vector3(8f, 0f, 10f), new Color(0.5f, 0.4f, 0.28f, 1f));
        var pile = new GameObject("LogPile").transform;
        pile.position = WoodPoint + new Vector3(7f, 0f, 0f);
        // Stacks two rows of three: i % 3 picks the column and the integer division i / 3 the row.
        // Log 4 gives column 1 and row 1, so x = 0 and y = 0.95. The 90 degree turn lays the
        // cylinders on their sides.
        for (int i = 0; i < 6; i++)
            ModelParts.Part(pile, "Log" + i, PrimitiveType.Cylinder, new Vector3(-0.7f + (i % 3) * 0.7f, 0.35f + (i / 3) * 0.6f, 0f), new Vector3(0.6f, 2.5f, 0.6f), ModelParts.Paint(wood), new Vector3(90f, 0f, 0f));
        LogisticsModels.Sign("WoodSign", WoodPoint + new Vector3(-6f, 0f, -7f), 0f, new Color(0.45f, 0.3f, 0.15f, 1f), "WOOD", "LOADING");

        var station = new GameObject("FuelStation");
        // Centred 1 m up with a height of 4 m, this trigger spans y = -1 to 3, unlike those made
        // by Zone, which start at ground level.
        station.transform.position = FuelStation + new Vector3(0f, 1f, 0f);
        var zone = station.AddComponent<BoxCollider>();
        zone.isTrigger = true;
        zone.size = new Vector3(7f, 4f, 7f);
        // As a type argument this name means the component class; in the position above, the same
        // name means this scene's Vector3 field.
        station.AddComponent<FuelStation>();
        LogisticsModels.Pad("FuelPad", FuelStation, new Vector3(9f, 0f, 9f), new Color(0.7f, 0.7f, 0.72f, 1f));
        var canopy = new GameObject("Canopy").transform;
        canopy.position = FuelStation;
        var white = ModelParts.Paint(new Color(0.92f, 0.92f, 0.9f, 1f));
        ModelParts.Part(canopy, "Roof", PrimitiveType.Cube, new Vector3(0f, 5.2f, 0f), new Vector3(9f, 0.4f, 8f), ModelParts.Paint(new Color(0.8f, 0.15f, 0.1f, 1f)));
        // Pillars are 5 m tall and carry the roof, whose underside is at 5.2 - 0.2 = 5 m. The
        // factor 0.85 puts the pumps at x = ±3.57, just inside the pillars.
        foreach (var x in new[] { -4.2f, 4.2f })
        {
            ModelParts.Part(canopy, "Pillar", PrimitiveType.Cube, new Vector3(x, 2.5f, 0f), new Vector3(0.4f, 5f, 0.4f), white);
            ModelParts.Part(canopy, "Pump", PrimitiveType.Cube, new Vector3(x * 0.85f, 0.8f, 0f), new Vector3(0.7f, 1.6f, 0.5f), ModelParts.Paint(new Color(0.9f, 0.8f, 0.1f, 1f)));
        }
        LogisticsModels.Sign("FuelSign", FuelStation + new Vector3(-6.5f, 0f, -6f), 0f, new Color(0.75f, 0.15f, 0.1f, 1f), "FUEL", "REFILL 1000$");
        yield return 0.6f;

        var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
        var cam = camGo.AddComponent<Camera>();
        cam.fieldOfView = 55f;
        cam.farClipPlane = 600f;
        camGo.transform.position = TractorStart + new Vector3(0f, 7f, 12f);
        camGo.AddComponent<VehicleCamera>();
        camGo.AddComponent<AudioListener>();

        var navGo = new GameObject("Navigator");
        var nav = navGo.AddComponent<RoadNavigator>();
        navGo.AddComponent<RouteLine>().navigator = nav;

        DrivingControls.Create();
        Orvanta.PopUpSystem.PopUpSystem.Create();
        Furrow.Game.UI.PopUpMessageBox.Create();
        var director = Hud(out var hud);
        // No yield separates Hud from these assignments, so the caller cannot run anything between
        // the director's creation and its wiring.
        director.tractor = tractor;
        director.attachmentPoint = attachmentPoint;
        director.harvesterTank = harvester.vehicle;
        new GameObject("TrailerCoordinator").AddComponent<CheckVehicleStats>();
        yield return 1f;
    }

    /// <summary>
    /// Makes two objects per road: a visible strip, and an unscaled RoadPiece with the same centre
    /// and yaw. Keeping them apart stops the strip's stretched scale from affecting the length
    /// given to MakeStraight.
    /// </summary>
    private static void Road(Vector3 centre, float yaw, float length, Material m)
    {
        var go = Primitives.Create(PrimitiveType.Cube, "Road", m, withCollider: false);
        // Half the 0.04 m thickness: the strip's top ends up 4 cm above the ground plane, so the
        // two surfaces do not flicker through each other.
        go.transform.position = centre + new Vector3(0f, 0.02f, 0f);
        go.transform.rotation = Mathf.Euler(0f, yaw, 0f);
        go.transform.localScale = new Vector3(6f, 0.04f, length);
        var piece = new GameObject("RoadPiece");
        piece.transform.SetPositionAndRotation(centre, Mathf.Euler(0f, yaw, 0f));
        piece.AddComponent<RoadPiece>().MakeStraight(length);
    }

    private static void Zone(string name, Vector3 at, Vector3 size, bool sellpoint, PointSell.ResourceType type)
    {
        var go = new GameObject(name);
        // Raises the centre by half the height so the box stands on the ground: a height of 4
        // gives y = 0 to 4.
        go.transform.position = at + new Vector3(0f, size.Y / 2f, 0f);
        var box = go.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = size;
        var z = go.AddComponent<PointSell>();
        // PointSell reads both fields only when something enters the trigger, so setting them
        // after AddComponent is early enough. Its sellpoint defaults to true, so a loading zone
        // must set it to false.
        z.sellpoint = sellpoint;
        z.resourceType = type;
    }

    /// <summary>The HUD: load readout, fuel label and bar, money, the fuel offer, the help line.</summary>
    private static LogisticsDirector Hud(out UIController hud)
    {
        var canvas = UIFactory.CreateCanvas("HUD", 10);
        hud = canvas.gameObject.AddComponent<UIController>();
        // Sits on the canvas, and Point refreshes it through its static instance after a trailer
        // has been filled.
        var readout = canvas.gameObject.AddComponent<PercentageOfCa>();
        readout.precentageText = UIFactory.CreateText(canvas, "LoadText", "", new Vector2(20f, -20f), new Vector2(360f, 34f), 24, TextAnchor.MiddleLeft, Color.white, AnchorPreset.TopLeft);
        readout.workSlider = UIFactory.CreateSlider(canvas, "LoadBar", new Vector2(20f, -58f), new Vector2(300f, 16f), 0f, 1f, 0f, false, AnchorPreset.TopLeft);
        var fuel = canvas.gameObject.AddComponent<GasolineText>();
        fuel.gasolineText = UIFactory.CreateText(canvas, "FuelText", "", new Vector2(20f, -86f), new Vector2(300f, 34f), 24, TextAnchor.MiddleLeft, Color.white, AnchorPreset.TopLeft);
        fuel.fuelAmountSlider = UIFactory.CreateSlider(canvas, "FuelBar", new Vector2(20f, -124f), new Vector2(300f, 16f), 0f, 1f, 0f, false, AnchorPreset.TopLeft);

        var panel = UIFactory.CreatePanel(canvas, "FuelOffer", new Vector2(0f, 110f), new Vector2(460f, 300f), new Color(0.08f, 0.1f, 0.12f, 0.92f));
        // Despite its name, this field holds the offer panel, not the station in the world.
        hud.fuelStation = panel.gameObject;
        hud.refillText = UIFactory.CreateText(panel, "OfferText", "", new Vector2(0f, 50f), new Vector2(420f, 150f), 30, TextAnchor.MiddleCenter, Color.white);
        // The null is the click handler: Hud attaches no action to either button, only the
        // references and shortcut keys.
        hud.refillButton = UIFactory.CreateButton(panel, "RefillButton", "REFILL", new Vector2(-100f, -95f), new Vector2(170f, 64f), null, AnchorPreset.Center, 26);
        hud.cancelRefillButton = UIFactory.CreateButton(panel, "CancelRefillButton", "CANCEL", new Vector2(100f, -95f), new Vector2(170f, 64f), null, AnchorPreset.Center, 26);
        hud.refillButton.shortcut = KeyCode.Return;
        hud.cancelRefillButton.shortcut = KeyCode.Escape;
        // Hides just the offer. The controller sits on the canvas, so it stays active while the
        // panel is off.
        panel.gameObject.SetActive(false);

        var director = canvas.gameObject.AddComponent<LogisticsDirector>();
        director.moneyText = UIFactory.CreateText(canvas, "MoneyText", "", new Vector2(-20f, -290f), new Vector2(300f, 40f), 28, TextAnchor.MiddleRight, new Color(1f, 0.9f, 0.4f, 1f), AnchorPreset.TopRight);
        // Fixed text: the Enter and Esc hints must be kept in step with the shortcuts assigned
        // above.
        UIFactory.CreateText(canvas, "Help",
            "R: drive / reverse   W/S: throttle / brake   T: attach / detach   Enter: refill   Esc: cancel\n"
            + "Back up to the trailer, couple it, park it under the harvester's pipe, then sell at the SELL POINT",
            new Vector2(0f, -62f), new Vector2(1000f, 56f), 17, TextAnchor.MiddleCenter, Color.white, AnchorPreset.Top);
        return director;
    }
}
