using System.Numerics;
using Furrow.Engine;
using UnloadPoint = Orvanta.FarmData.Point;

namespace Furrow.Game.Content.Farm;

/// <summary>
/// Puts the game's own components on the farm world's objects: the coupling triggers, each implement's
/// ground-working tool, the tanks of the harvester and the trailers, the harvester's unload point, the sell and
/// wood loading points and the fuel station. Without them nothing in the farm couples, works, fills or pays.
/// </summary>
internal static class FarmWiring
{
    /// <summary>Brush widths on a field's worked-area mask, by tool id (plough, cultivator, seeder, header): about the implement's own width, 3, 4, 4 and 6 m on the owned fields.</summary>
    private static readonly float[] BrushSizes = [34f, 44f, 44f, 66f];

    public static void Wire(FarmWorld world)
    {
        foreach (var implement in world.Implements)
        {
            implement.AttachPoint.AddComponent<TrailerAttachPoint>();
            Tool(implement);
        }

        foreach (var trailer in world.Trailers)
        {
            trailer.AttachPoint.AddComponent<TrailerAttachPoint>();
            var go = trailer.Trailer.gameObject;
            var tool = go.AddComponent<DrawTracks>();
            tool.id = TrailerCoupling.CargoTrailerToolId;
            tool.remorca = true;
            tool.hasAnimator = false;
            tool._shader = Shader.Find(GroundBrushShader.ShaderName);
            var tank = go.AddComponent<FillAmount>();
            tank.remorca = true;
            tank.hays = trailer.Cargo["wheat"];
            tank.pamant = trailer.Cargo["pamant"];
            tank.logs = trailer.Cargo["wood"];
        }

        if (world.Vehicle("Harvester") is { } harvester && world.HarvesterUnloadPoint is { } unload)
        {
            var tank = harvester.gameObject.AddComponent<FillAmount>();
            tank.remorca = false;
            unload.AddComponent<UnloadPoint>().vehicle = tank;
        }

        if (world.SellPoint is { } sell) sell.AddComponent<PointSell>().sellpoint = true;
        if (world.WoodPoint is { } wood)
        {
            var load = wood.AddComponent<PointSell>();
            load.sellpoint = false;
            load.resourceType = PointSell.ResourceType.wood;
        }
        world.FuelStation?.AddComponent<FuelStation>();
    }

    /// <summary>The tool of a plough, cultivator, seeder or header, with a trigger of its own that meets the fields.</summary>
    private static void Tool(Implement implement)
    {
        var go = implement.Trailer.gameObject;
        var reach = go.AddComponent<BoxCollider>();
        reach.isTrigger = true;
        reach.center = implement.WorkPoint.localPosition with { Y = 0.8f };
        reach.size = new Vector3(2.4f, 1.6f, 2.4f);
        var tool = go.AddComponent<DrawTracks>();
        tool.id = implement.ToolId;
        tool._shader = Shader.Find(GroundBrushShader.ShaderName);
        tool._plug = implement.WorkPoint;
        tool._brushSize = BrushSizes[Math.Clamp(implement.ToolId, 0, BrushSizes.Length - 1)];
        tool._brushStrength = 1f;
        tool.hasAnimator = false;
    }
}
