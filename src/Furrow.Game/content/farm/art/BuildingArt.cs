/*
 * Builds the farm's static models out of boxes, prisms, cylinders and cones. Each method passes a
 * key and a build delegate to FarmPalette.Model, which runs the delegate on the first request in a
 * world and then returns the cached Model, so a key must not be reused for another shape. Boxes
 * are given by centre and size, so a part standing on the ground has its y at half its height. The
 * zones in FarmSites repeat some of these offsets and sizes, so change both together.
 */
using System.Numerics;
using Furrow.Engine;
using static Furrow.Game.Content.Farm.Art.FarmPalette;

namespace Furrow.Game.Content.Farm.Art;

/// <summary>The farm's buildings and the places the player drives to. Fronts face -Z (toward the road).</summary>
internal static class BuildingArt
{
    /// <summary>
    /// The front parts step outward so that no two faces share a plane and flicker: the wall ends
    /// at z -11, the trim at -11.07, the door at -11.11 and the braces at -11.125.
    /// </summary>
    public static Model Barn() => FarmPalette.Current.Model("Barn", m => m
        .Box(BarnRed, new(0f, 4f, 0f), new(16f, 8f, 22f))
        .Prism(Roof, new(0f, 8f, 0f), new(17.2f, 5.5f, 23f))
        .Box(Trim, new(0f, 3.2f, -11.02f), new(7.4f, 6.4f, 0.1f))
        .Box(Door, new(0f, 3f, -11.06f), new(6.6f, 6f, 0.1f))
        .Box(Trim, new(0f, 3f, -11.1f), new(0.3f, 6f, 0.05f), new(0f, 0f, 42f))
        .Box(Trim, new(0f, 3f, -11.1f), new(0.3f, 6f, 0.05f), new(0f, 0f, -42f))
        .Box(Trim, new(0f, 9.5f, -11.05f), new(2.2f, 1.6f, 0.1f)));

    public static Model Farmhouse() => FarmPalette.Current.Model("Farmhouse", m =>
    {
        // The 90 degree yaw swaps the roof's axes, so its 12.8 length covers the 12 wide front and
        // its 9.8 width covers the 9 deep walls.
        m.Box(Plaster, new(0f, 3f, 0f), new(12f, 6f, 9f))
         .Prism(RoofTile, new(0f, 6f, 0f), new(9.8f, 3.6f, 12.8f), new(0f, 90f, 0f))
         .Box(Door, new(0f, 1.2f, -4.52f), new(1.2f, 2.4f, 0.1f))
         .Box(Plaster, new(3.5f, 8f, 1.5f), new(0.9f, 2.4f, 0.9f));
        foreach (float x in new[] { -4f, -2f, 2f, 4f })
            m.Box(Glass, new(x, 4.3f, -4.52f), new(1.1f, 1.2f, 0.1f));
        foreach (float x in new[] { -4f, 3.5f })
            m.Box(Glass, new(x, 1.6f, -4.52f), new(1.1f, 1.2f, 0.1f));
        return m;
    });

    public static Model Silo() => FarmPalette.Current.Model("Silo", m => m
        .Cylinder(Steel, new(0f, 7f, 0f), 5f, 14f, slices: 14)
        .Cone(Concrete, new(0f, 14f, 0f), 5.4f, 2.2f, slices: 14)
        .Box(Chassis, new(0f, 8f, -2.6f), new(0.5f, 16f, 0.15f)));

    public static Model MachineShed() => FarmPalette.Current.Model("Machine shed", m =>
    {
        m.Box(Concrete, new(0f, 0.05f, 0f), new(30f, 0.1f, 12f))
         .Box(Roof, new(0f, 5.6f, 0f), new(31f, 0.3f, 13f), new(6f, 0f, 0f))
         .Box(BarnRed, new(0f, 2.8f, 6f), new(30f, 5.6f, 0.3f));
        // Five bays need six posts, hence the inclusive bound: x runs from -15 to 15 in steps of
        // 6, ending on the slab's edges.
        for (int i = 0; i <= 5; i++)
            m.Box(Chassis, new(-15f + i * 6f, 2.6f, -5.8f), new(0.3f, 5.2f, 0.3f));
        return m;
    });

    /// <summary>The vehicle shop: a glass-fronted showroom with a teal roof.</summary>
    public static Model Shop() => FarmPalette.Current.Model("Shop", m => m
        .Box(Plaster, new(0f, 3f, 0f), new(18f, 6f, 12f))
        .Box(ShopTeal, new(0f, 6.3f, 0f), new(19f, 0.6f, 13f))
        .Box(Glass, new(0f, 2.4f, -6.02f), new(14f, 4f, 0.1f))
        .Box(ShopTeal, new(0f, 4.8f, -6.05f), new(18f, 0.8f, 0.1f))
        .Box(Concrete, new(0f, 0.05f, -10f), new(20f, 0.1f, 8f)));

    /// <summary>The sell point: a grain elevator with a weighbridge to drive onto.</summary>
    public static Model SellPoint() => FarmPalette.Current.Model("Sell point", m =>
    {
        // A spacing of 5.5 leaves a 0.3 gap between shafts 5.2 across, while the 5.5 wide cones
        // just meet.
        foreach (float x in new[] { -5.5f, 0f, 5.5f })
            m.Cylinder(Steel, new(x, 9f, 9f), 5.2f, 18f, slices: 14).Cone(Concrete, new(x, 18f, 9f), 5.5f, 2f, slices: 14);
        // The weighbridge deck spans z -12 to 4, and its kerbs begin exactly at its edges, x -6
        // and 6. The sell zone shares its centre and width but is 14 long, so it stops 1 short of
        // each end.
        m.Box(Concrete, new(9.5f, 12f, 9f), new(3f, 24f, 3f))
         .Box(SellGold, new(9.5f, 24.5f, 9f), new(3.4f, 1f, 3.4f))
         .Box(Concrete, new(0f, 0.1f, -4f), new(12f, 0.2f, 16f))
         .Box(SellGold, new(-6.05f, 0.3f, -4f), new(0.1f, 0.4f, 16f))
         .Box(SellGold, new(6.05f, 0.3f, -4f), new(0.1f, 0.4f, 16f))
         .Box(Chassis, new(0f, 0.22f, -4f), new(3f, 0.06f, 3f))
         .Box(Concrete, new(-8.5f, 3f, -2f), new(4f, 6f, 6f))
         .Box(SellGold, new(-8.5f, 6.2f, -2f), new(4.4f, 0.4f, 6.4f));
        return m;
    });

    /// <summary>The fuel station: a canopy over two pumps, a tank and a kiosk.</summary>
    public static Model FuelStation() => FarmPalette.Current.Model("Fuel station", m =>
    {
        m.Box(Concrete, new(0f, 0.05f, 0f), new(16f, 0.1f, 14f))
         .Box(FuelRed, new(0f, 5.4f, 0f), new(12f, 0.6f, 9f))
         .Box(Trim, new(0f, 5f, 0f), new(12.1f, 0.2f, 9.1f));
        foreach (float x in new[] { -3.5f, 3.5f })
        {
            // The pump's front face is at z 1.1; the dark panel reaches 1.075, so it stands just
            // proud of it.
            m.Box(Concrete, new(x, 2.5f, 0f), new(0.5f, 5f, 0.5f))
             .Box(FuelRed, new(x, 0.9f, 1.4f), new(0.9f, 1.8f, 0.6f))
             .Box(Chassis, new(x, 1.3f, 1.09f), new(0.6f, 0.4f, 0.03f));
        }
        m.CylinderX(Trim, new(0f, 1.3f, 6f), 2.2f, 6f, slices: 12)
         .Box(Plaster, new(-6.5f, 1.6f, -5f), new(4f, 3.2f, 3.5f))
         .Box(FuelRed, new(-6.5f, 3.3f, -5f), new(4.3f, 0.3f, 3.8f));
        return m;
    });

    /// <summary>The wood loading point: stacked logs beside a loading bay.</summary>
    public static Model WoodPile() => FarmPalette.Current.Model("Wood pile", m =>
    {
        // Logs adds to m itself, so its return value can be dropped. Layers alternate between 6
        // and 5 logs, 22 in all.
        ImplementArt.Logs(m, 6f, 6, 4, 0.7f);
        m.Box(Gravel, new(0f, 0.03f, -7f), new(12f, 0.06f, 10f))
         .Box(Fence, new(-4.3f, 1.5f, 0f), new(0.3f, 3f, 0.3f))
         .Box(Fence, new(4.3f, 1.5f, 0f), new(0.3f, 3f, 0.3f));
        return m;
    });
}
