/*
 * Creates a trigger zone with a map marker for each of four places, plus a marker without a
 * collider for the farmyard. Build stores the zones on the FarmWorld, and FarmWiring.Wire later
 * adds the sell, wood and fuel components to them. Build therefore has to run first, because Wire
 * skips a zone that is still null.
 */
using System.Numerics;
using Furrow.Engine;
using Furrow.Facilities.Navigation;
using Furrow.Game.Content.Farm.Art;

namespace Furrow.Game.Content.Farm;

/// <summary>The trigger zones of the places on the map, each with its map marker. Their buildings are scenery.</summary>
internal static class FarmSites
{
    public static void Build(FarmWorld world)
    {
        world.SellPoint = Zone(FarmLayout.SellPoint, new(12f, 4f, 14f), new(0f, 0f, -4f), "Sell point", GroundArt.Icon("sell", FarmPalette.SellGold, '$'));
        world.WoodPoint = Zone(FarmLayout.WoodPoint, new(12f, 4f, 10f), new(0f, 0f, -7f), "Wood", GroundArt.Icon("wood", new Color(0.5f, 0.33f, 0.18f, 1f), 'W'));
        world.FuelStation = Zone(FarmLayout.FuelStation, new(12f, 4f, 9f), new(0f, 0f, 0f), "Fuel", GroundArt.Icon("fuel", FarmPalette.FuelRed, 'F'));
        world.Shop = Zone(FarmLayout.Shop, new(18f, 4f, 8f), new(0f, 0f, -10f), "Shop", GroundArt.Icon("shop", FarmPalette.ShopTeal, 'S'));
        var yard = new GameObject("Farmyard marker");
        yard.transform.position = FarmLayout.FarmyardCentre;
        var m = yard.AddComponent<MapMarker>();
        m.icon = GroundArt.Icon("farm", new Color(0.6f, 0.14f, 0.1f, 1f), 'H');
        m.label = "Farm";
        m.iconSize = 26f;
    }

    private static GameObject Zone(FarmLayout.Spot spot, Vector3 size, Vector3 offset, string label, Sprite icon)
    {
        var go = new GameObject(spot.Name);
        go.transform.SetPositionAndRotation(spot.Position, Mathf.Euler(0f, spot.Yaw, 0f));
        var box = go.AddComponent<BoxCollider>();
        box.isTrigger = true;
        // The offset is in the spot's local frame, so it turns with the yaw. Adding half the
        // height rests the box on the spot: a height of 4 gives centre y 2, spanning 0 to 4.
        box.center = offset + new Vector3(0f, size.Y / 2f, 0f);
        box.size = size;
        var marker = go.AddComponent<MapMarker>();
        marker.icon = icon;
        marker.label = label;
        marker.iconSize = 26f;
        return go;
    }
}
