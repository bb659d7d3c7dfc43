/*
 * Assembles the tractor, harvester and truck under a root transform supplied by the caller. Each
 * vehicle method bakes its fixed parts into one body model placed at the root's origin, then adds
 * wheels through Axle and Wheel. Wheels stay separate objects because each must turn on its own,
 * and they all register with the single WheelSpin on the root. UnloadPipe is a separate call that
 * hangs the pipe on its own pivot and returns that pivot for the caller to turn.
 */
using System.Numerics;
using Furrow.Engine;
using static Furrow.Game.Content.Farm.Art.FarmPalette;

namespace Furrow.Game.Content.Farm.Art;

/// <summary>
/// The fleet's looks: bodies baked per kind (one mesh per colour) and wheels from one shared wheel model, each
/// on its own pivot so <see cref="WheelSpin"/> can turn it. Frames: root on the ground, +Z forward.
/// </summary>
internal static class VehicleArt
{
    /// <summary>A wheel one metre across and one metre wide along X; spokes on the rim show it turning.</summary>
    private static Model WheelModel() => FarmPalette.Current.Model("Wheel", b =>
    {
        // The smaller a cylinder's diameter, the longer it is (1, 1.04, 1.1), so rim and hub stand
        // out of the tyre's ends instead of being hidden inside it.
        b.CylinderX(Tyre, Vector3.Zero, 1f, 1f, 14)
         .CylinderX(Rim, Vector3.Zero, 0.6f, 1.04f, 12)
         .CylinderX(Chassis, Vector3.Zero, 0.22f, 1.1f, 8);
        // Each bar runs through the centre, so three bars at 0, 60 and 120 degrees show as six
        // spokes. At 1.06 wide they stand proud of the rim but not of the hub, and at 0.56 long
        // they stay within the rim's 0.6.
        for (int i = 0; i < 3; i++)
            b.Box(Chassis, Vector3.Zero, new Vector3(1.06f, 0.56f, 0.07f), new Vector3(i * 60f, 0f, 0f));
        return b;
    });

    /// <summary>Adds one wheel under <paramref name="root"/> and registers it with the root's spinner.</summary>
    public static Transform Wheel(Transform root, string name, Vector3 at, float diameter, float width, bool steers = false)
    {
        // The first wheel creates the spinner and later wheels reuse it, which keeps one per root.
        var spin = root.gameObject.GetComponent<WheelSpin>() ?? root.gameObject.AddComponent<WheelSpin>();
        var go = WheelModel().Place(root, name, at);
        // The model measures one metre each way, so the scale is the size itself, with the width
        // on X because that is the axle. Changing the model's size would resize every wheel and
        // put the radius passed below out of step.
        go.transform.localScale = new Vector3(width, diameter, diameter);
        spin.Add(go.transform, diameter / 2f, steers);
        return go.transform;
    }

    /// <summary>A pair of wheels, left and right of the middle, named <paramref name="name"/> + "L" / "R".</summary>
    public static void Axle(Transform root, string name, float halfTrack, float y, float z, float diameter, float width, bool steers = false)
    {
        // With +Z forward, left is -X. The height y is that of the wheel's centre, so the caller
        // passes half the diameter to rest the wheel on the ground.
        Wheel(root, name + "L", new(-halfTrack, y, z), diameter, width, steers);
        Wheel(root, name + "R", new(halfTrack, y, z), diameter, width, steers);
    }

    public static void Tractor(Transform root)
    {
        // Thin parts are set slightly proud of the surface behind them so they are not buried: the
        // lamps reach z = 2.15, the grille 2.14 and the bonnet 2.10. The mudguards' undersides lie
        // at 1.73, just above the rear wheels' top at 1.7, so a larger wheel needs them raised.
        FarmPalette.Current.Model("Tractor body", b => b
            .Box(Chassis, new(0f, 0.75f, 0.3f), new(0.9f, 0.5f, 3.6f))
            .Box(TractorRed, new(0f, 1.25f, 0.95f), new(1.2f, 0.95f, 2.3f))
            .Box(TractorRed, new(0f, 1.78f, 1.0f), new(1.0f, 0.12f, 2.1f))
            .Box(Chassis, new(0f, 1.2f, 2.11f), new(1.0f, 0.7f, 0.06f))
            .Box(Lamp, new(-0.38f, 1.5f, 2.13f), new(0.2f, 0.14f, 0.04f))
            .Box(Lamp, new(0.38f, 1.5f, 2.13f), new(0.2f, 0.14f, 0.04f))
            .Box(TractorRed, new(-1.05f, 1.78f, -0.9f), new(0.7f, 0.1f, 1.6f))
            .Box(TractorRed, new(1.05f, 1.78f, -0.9f), new(0.7f, 0.1f, 1.6f))
            .Box(Glass, new(0f, 2.3f, -0.7f), new(1.5f, 1.3f, 1.5f))
            .Box(Chassis, new(-0.78f, 2.3f, 0.05f), new(0.08f, 1.35f, 0.08f))
            .Box(Chassis, new(0.78f, 2.3f, 0.05f), new(0.08f, 1.35f, 0.08f))
            .Box(Chassis, new(-0.78f, 2.3f, -1.45f), new(0.08f, 1.35f, 0.08f))
            .Box(Chassis, new(0.78f, 2.3f, -1.45f), new(0.08f, 1.35f, 0.08f))
            .Box(TractorRed, new(0f, 3.02f, -0.7f), new(1.8f, 0.12f, 1.9f))
            .Box(Lamp, new(0f, 3.12f, -0.1f), new(0.5f, 0.08f, 0.2f))
            .Cylinder(Steel, new(0.45f, 2.35f, 1.55f), 0.12f, 1.3f, slices: 6)
            .Box(Chassis, new(0f, 0.62f, -1.85f), new(0.3f, 0.2f, 0.5f))
            .Box(Chassis, new(-0.45f, 0.55f, -1.9f), new(0.1f, 0.1f, 0.8f), new(0f, 15f, 0f))
            .Box(Chassis, new(0.45f, 0.55f, -1.9f), new(0.1f, 0.1f, 0.8f), new(0f, -15f, 0f)))
            .Place(root, "Body", Vector3.Zero);
        Axle(root, "WheelR", 1.05f, 0.85f, -0.9f, 1.7f, 0.6f);
        // Only the front pair steers; its centre height of 0.5 is half its diameter, as 0.85 is
        // for the rear pair.
        Axle(root, "WheelF", 0.9f, 0.5f, 1.6f, 1.0f, 0.4f, steers: true);
    }

    public static void Harvester(Transform root)
    {
        // The yellow band is 0.04 larger than the hull in width and length, so it shows 0.02 on
        // each side. The grain slab tops out at 4.55, just above the tank's 4.525, and being baked
        // into the body it does not move by itself.
        FarmPalette.Current.Model("Harvester body", b => b
            .Box(Chassis, new(0f, 1.0f, -0.4f), new(2.0f, 0.6f, 6.0f))
            .Box(HarvesterGreen, new(0f, 2.3f, -0.6f), new(2.8f, 2.4f, 5.4f))
            .Box(HarvesterYellow, new(0f, 1.55f, -0.6f), new(2.84f, 0.22f, 5.44f))
            .Box(HarvesterGreen, new(0f, 2.2f, 2.3f), new(1.6f, 1.4f, 0.9f))
            .Box(Glass, new(0f, 3.95f, 1.75f), new(2.0f, 1.5f, 1.6f))
            .Box(HarvesterGreen, new(0f, 4.78f, 1.65f), new(2.3f, 0.16f, 2.0f))
            .Box(Lamp, new(-0.6f, 4.9f, 2.55f), new(0.3f, 0.12f, 0.1f))
            .Box(Lamp, new(0.6f, 4.9f, 2.55f), new(0.3f, 0.12f, 0.1f))
            .Box(HarvesterYellow, new(0f, 4.0f, -1.3f), new(2.7f, 1.05f, 3.2f))
            .Box(Wheat, new(0f, 4.5f, -1.3f), new(2.4f, 0.1f, 2.9f))
            .Box(HarvesterGreen, new(0f, 2.7f, -3.55f), new(2.4f, 1.6f, 0.6f))
            .Box(Chassis, new(0f, 2.6f, -3.87f), new(1.8f, 1.0f, 0.05f))
            .Cylinder(Steel, new(0.9f, 4.2f, -2.9f), 0.18f, 1.6f, slices: 6)
            .Box(HarvesterYellow, new(0f, 1.3f, 2.95f), new(1.5f, 1.0f, 0.9f), new(-20f, 0f, 0f)))
            .Place(root, "Body", Vector3.Zero);
        Axle(root, "WheelF", 1.45f, 0.9f, 1.3f, 1.8f, 0.7f);
        // Here the small rear pair steers, while the large front pair keeps straight.
        Axle(root, "WheelR", 1.25f, 0.55f, -2.8f, 1.1f, 0.45f, steers: true);
    }

    /// <summary>The harvester's unload pipe, folded along its left side; its spout end is 4.6 m out along local -X.</summary>
    public static Transform UnloadPipe(Transform root)
    {
        // The pivot stands at the pipe's upright end, so turning it swings the whole pipe about
        // that end and not about its middle.
        var pivot = new GameObject("UnloadPipe");
        pivot.transform.SetParent(root, false);
        pivot.transform.localPosition = new Vector3(-1.2f, 4.25f, -1.6f);
        // The long tube is centred at -2.3 with length 4.6, so it starts at the pivot and runs to
        // x = -4.6. The spout's lowest point is 0.75 below the pivot, which is 3.5 above the
        // ground.
        FarmPalette.Current.Model("Unload pipe", b => b
            .Cylinder(HarvesterYellow, new(0f, 0f, 0f), 0.55f, 0.6f, slices: 8)
            .CylinderX(HarvesterGreen, new(-2.3f, 0.25f, 0f), 0.42f, 4.6f, slices: 8)
            .Cylinder(HarvesterGreen, new(-4.55f, -0.15f, 0f), 0.42f, 0.8f, slices: 8)
            .Cylinder(Chassis, new(-4.55f, -0.6f, 0f), 0.3f, 0.3f, slices: 8))
            .Place(pivot.transform, "Pipe", Vector3.Zero);
        // Swung out to the left, as it stands while unloading into a trailer alongside.
        pivot.transform.localRotation = Mathf.Euler(0f, -15f, 0f);
        // At -15 degrees the spout lies about 4.4 m out and 1.2 m back from the pivot. A caller
        // that sets the rotation replaces this angle.
        return pivot.transform;
    }

    public static void Truck(Transform root)
    {
        // The panes stand 0.03 out of the cab's front and sides, or the cab would cover them. The
        // load bed's walls start at 1.35, exactly the top of its floor, so moving the floor means
        // moving the walls too.
        FarmPalette.Current.Model("Truck body", b => b
            .Box(Chassis, new(0f, 0.85f, -0.3f), new(1.2f, 0.35f, 7.2f))
            .Box(TruckBlue, new(0f, 1.95f, 2.55f), new(2.4f, 2.1f, 1.9f))
            .Box(Glass, new(0f, 2.35f, 3.51f), new(2.1f, 0.9f, 0.04f))
            .Box(Glass, new(-1.21f, 2.35f, 2.75f), new(0.04f, 0.8f, 1.1f))
            .Box(Glass, new(1.21f, 2.35f, 2.75f), new(0.04f, 0.8f, 1.1f))
            .Box(Chassis, new(0f, 1.2f, 3.52f), new(2.0f, 0.5f, 0.06f))
            .Box(Lamp, new(-0.85f, 1.2f, 3.55f), new(0.3f, 0.18f, 0.04f))
            .Box(Lamp, new(0.85f, 1.2f, 3.55f), new(0.3f, 0.18f, 0.04f))
            .Box(TruckBlue, new(0f, 3.1f, 2.45f), new(2.3f, 0.2f, 1.6f))
            .Box(Steel, new(0f, 1.25f, -1.2f), new(2.4f, 0.2f, 4.8f))
            .Box(Steel, new(-1.15f, 1.75f, -1.2f), new(0.1f, 0.8f, 4.8f))
            .Box(Steel, new(1.15f, 1.75f, -1.2f), new(0.1f, 0.8f, 4.8f))
            .Box(Steel, new(0f, 1.75f, -3.55f), new(2.4f, 0.8f, 0.1f))
            .Box(Steel, new(0f, 2.0f, 1.2f), new(2.4f, 1.3f, 0.12f))
            .Cylinder(Steel, new(-1.05f, 2.9f, 1.55f), 0.14f, 1.7f, slices: 6)
            .Box(Chassis, new(0f, 0.6f, -3.6f), new(0.3f, 0.2f, 0.4f)))
            .Place(root, "Body", Vector3.Zero);
        // Gives names such as "WheelFL" and "WheelMR"; only the front axle steers. The two rear
        // axles are 1.15 apart, which leaves 0.15 between wheels of diameter 1.0.
        foreach (var (n, z) in new[] { ("F", 2.3f), ("M", -1.7f), ("R", -2.85f) })
            Axle(root, "Wheel" + n, 1.05f, 0.5f, z, 1.0f, 0.38f, steers: n == "F");
    }
}
