using System.Numerics;
using Furrow.Engine;
using Furrow.Facilities.Vehicles;
using Furrow.Game.Content.Farm;
using Orvanta.FarmData;
using UnloadPoint = Orvanta.FarmData.Point;

namespace Furrow.Game.Content.Scenes;

/// <summary>
/// The game's rules on the farm's objects: the ground-working tool on each implement and on the harvester's header,
/// the attach triggers, the harvester's tank and unload point, the trailers' tanks with their cargo models, the
/// sell point, the wood loading point, the fuel station, and the road navigator.
/// </summary>
internal static class GamePlayRules
{
    /// <summary>Brush reach of an implement, in texels of a field's mask either side of its working point.</summary>
    public const float ImplementBrush = 40f;
    public const float HeaderBrush = 60f;
    private const float TrailerDrawbar = 4.3f;
    private const float WorkPointHeight = 0.3f;

    public static void Wire(FarmWorld world)
    {
        foreach (var implement in world.Implements)
        {
            implement.AttachPoint.AddComponent<TrailerAttachPoint>();
            bool header = implement.ToolId == Pamint.LastStage;
            // The header's tool sits on its cutter, which the plants test; an implement's on a trigger at its working point.
            var holder = header ? implement.Trailer.transform.Find("Cutter")!.gameObject : ToolTrigger(implement);
            // The brush's ray starts at the working point and looks down: it has to start above the field's ground.
            var work = implement.WorkPoint.localPosition;
            if (work.Y < WorkPointHeight) implement.WorkPoint.localPosition = work with { Y = WorkPointHeight };
            var tool = holder.AddComponent<DrawTracks>();
            tool.id = implement.ToolId;
            tool._plug = implement.WorkPoint;
            tool._shader = Shader.Find(GroundBrushShader.ShaderName);
            tool._brushSize = header ? HeaderBrush : ImplementBrush;
            tool.hasAnimator = false;
        }

        if (world.HarvesterUnloadPoint is { } unload)
        {
            var tank = unload.transform.root.gameObject.AddComponent<FillAmount>();
            tank.remorca = false;
            unload.AddComponent<UnloadPoint>().vehicle = tank;
        }

        foreach (var trailer in world.Trailers)
        {
            trailer.AttachPoint.AddComponent<TrailerAttachPoint>();
            var go = trailer.Trailer.gameObject;
            var tool = go.AddComponent<DrawTracks>();
            tool.id = TrailerCoupling.CargoTrailerToolId;
            tool.remorca = true;
            tool.hasAnimator = false;
            var tank = go.AddComponent<FillAmount>();
            tank.remorca = true;
            tank.hays = trailer.Cargo.GetValueOrDefault("wheat");
            tank.logs = trailer.Cargo.GetValueOrDefault("wood");
            tank.pamant = trailer.Cargo.GetValueOrDefault("pamant");
        }

        if (world.SellPoint is { } sell)
        {
            var p = sell.AddComponent<PointSell>();
            p.sellpoint = true;
            p.resourceType = PointSell.ResourceType.simplesellpoint;
        }
        if (world.WoodPoint is { } wood)
        {
            var p = wood.AddComponent<PointSell>();
            p.sellpoint = false;
            p.resourceType = PointSell.ResourceType.wood;
        }
        world.FuelStation?.AddComponent<FuelStation>();

        foreach (var v in world.Vehicles)
        {
            var stats = v.GetComponent<StatsControlelr>() ?? v.gameObject.AddComponent<StatsControlelr>();
            var hook = v.transform.Find("VehicleAttach");
            if (hook is null) continue;
            // Where a coupled root goes: a mounted implement's on the hook, a drawbar trailer's one drawbar behind it.
            bool tows = v.name == FarmLayout.TruckHome.Name;
            var at = new GameObject("AttachmentPoint");
            at.transform.SetParent(v.transform, false);
            at.transform.localPosition = new Vector3(hook.localPosition.X, 0f, hook.localPosition.Z - (tows ? TrailerDrawbar : 0f));
            stats.attachmentPointObject = at;
        }
    }

    private static GameObject ToolTrigger(Implement implement)
    {
        var go = new GameObject("Tool");
        go.transform.SetParent(implement.Trailer.transform, false);
        go.transform.localPosition = implement.WorkPoint.localPosition + new Vector3(0f, 0.7f, 0f);
        var box = go.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(2.4f, 1.4f, 2.4f);
        return go;
    }
}
