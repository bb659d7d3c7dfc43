/*
 * Checks the farm as a player would find it: layout, fleet, routes, coupling, working and selling.
 * The constructor builds the gameplay world as a scene, wires the rules onto it, adds both map
 * scenes and steps the host, so a test starts from a loaded farm. Tests then reach objects through
 * _world or by tag and name, often place vehicles by setting their position, and step the host so
 * that triggers and components can react before the result is read.
 */
using System.Numerics;
using Furrow.Engine;
using Furrow.Engine.Testing;
using Furrow.Facilities.Navigation;
using Furrow.Facilities.Vehicles;
using Furrow.Game.Content.Farm;
using _Trevane.Scripts.GlobalManager;
using Orvanta.FarmData;

namespace Furrow.Game.Tests.Farm;

/// <summary>The farm map and gameplay world, built headless the way the gameplay scene builds them.</summary>
public sealed class FarmWorldTests : IDisposable
{
    private readonly EngineHost _host = new();
    private readonly FarmWorld _world = new();

    /// <summary>
    /// xUnit makes a new instance for each test case, so changes to this world do not reach the
    /// next case. The maps are registered before they are loaded by name, and load additively so
    /// that the gameplay world stays.
    /// </summary>
    public FarmWorldTests()
    {
        FarmContent.RegisterMaps();
        // The world with the game's rules on it, as the gameplay scene builds it.
        _host.RegisterScene("FarmFixture", () => FarmContent.BuildGameplayWorld(_world).Concat(Wired()));
        Assert.True(_host.LoadScene("FarmFixture").isDone, "gameplay world built");
        Assert.True(_host.LoadScene("Map0", LoadSceneMode.Additive).isDone, "Map0 loaded");
        Assert.True(_host.LoadScene("Map0_B", LoadSceneMode.Additive).isDone, "Map0_B loaded");
        _host.Steps(3);
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// An iterator, so that Wire runs late: Concat reaches it only after the steps of
    /// BuildGameplayWorld are used up, when _world is filled. A plain call to Wire in the
    /// constructor's lambda would run before the world was built.
    /// </summary>
    private IEnumerable<float> Wired()
    {
        Furrow.Game.Content.Scenes.GamePlayRules.Wire(_world);
        yield return 1f;
    }

    [Fact]
    public void The_map_holds_six_or_more_farm_fields_two_of_them_owned_and_each_laid_out_for_the_field_code()
    {
        // An object tagged "farm" without a Pamint gives a null here and breaks the test at its
        // first use.
        var fields = GameObject.FindGameObjectsWithTag("farm").Select(g => g.GetComponent<Pamint>()!).ToList();
        Assert.True(fields.Count >= 6, $"{fields.Count} fields");
        Assert.Equal(["Field1", "Field2"], fields.Where(f => f.unlocked).Select(f => f.name).Order());
        Assert.Equal(fields.Count, fields.Select(f => f.name).Distinct().Count()); // names key the save files
        // Compares the number of plants, not the shape: a 4 by 6 and a 6 by 4 grid would count as
        // one size.
        Assert.True(fields.Select(f => f.column * f.rows).Distinct().Count() >= 4, "field sizes vary");
        foreach (var f in fields)
        {
            // The ground is taken by child index, so the order of a field's children is part of
            // its layout.
            var ground = f.transform.GetChild(2).gameObject;
            Assert.Equal(LayerMask.NameToLayer("Ground"), ground.layer);
            Assert.NotNull(ground.GetComponent<MeshCollider>());
            // Both checks ask for the same object, not an equal one: the mask the field holds must
            // be the very texture its ground's material draws.
            Assert.Same(f.material, ground.GetComponent<MeshRenderer>()!.sharedMaterial);
            Assert.Same(f._splatMap, f.material!.GetTexture("_Splat"));
            // Locked fields show the locked map icon; owned ones at stage 0 the stage-0 icon.
            Assert.Same(f.unlocked ? f.stageSprites[1] : f.stageSprites[0], f.gpsObject!.GetComponent<MapMarker>()!.icon);
        }
    }

    [Fact]
    public void A_full_plant_grid_of_every_crop_stays_inside_its_field_and_each_plant_has_four_looks()
    {
        foreach (var f in _world.Fields.Where(f => f.unlocked))
            for (int crop = 0; crop < 3; crop++)
            {
                var grid = f.GetComponent<CreatePlants>()!;
                grid.CreateGrid(crop);
                // The bounds are an axis-aligned box in world space. Plants must lie strictly
                // inside it in x and z; height is not compared.
                var area = f.GetComponent<BoxCollider>()!.bounds;
                Assert.Equal(f.column * f.rows, grid.plants.Count);
                foreach (var p in grid.plants)
                {
                    var at = p.transform.position;
                    Assert.True(at.X > area.min.X && at.X < area.max.X && at.Z > area.min.Z && at.Z < area.max.Z, $"{f.name} crop {crop}: plant at {at} outside {area.min}..{area.max}");
                    Assert.Equal(4, p.transform.childCount);
                    Assert.Equal(crop, p.GetComponent<PlantManager>()!.index);
                }
                // Removes this crop's plants at once and empties the list, so that the next crop's
                // count starts from zero.
                foreach (var p in grid.plants) EngineObject.DestroyImmediate(p);
                grid.plants.Clear();
            }
    }

    [Fact]
    public void The_fleet_stands_at_home_with_the_four_tools_two_cargo_trailers_and_the_tagged_colliders_the_game_looks_for()
    {
        Assert.Equal([0, 1, 2, 3], _world.Implements.Select(i => i.Trailer.ImplementId).Order());
        Assert.Equal(2, _world.Trailers.Count);
        foreach (var t in _world.Trailers)
        {
            Assert.Equal(["corn", "pamant", "sunflower", "wheat", "wood"], t.Cargo.Keys.Order());
            // No load model may show on a trailer that starts out empty.
            Assert.All(t.Cargo.Values, c => Assert.False(c.activeSelf));
            Assert.Equal("Remorca_unload_point", t.UnloadCollider.tag);
            Assert.Same(t.Trailer.gameObject, t.UnloadCollider.transform.parent!.gameObject);
        }
        foreach (var v in _world.Vehicles)
        {
            // Looks at direct children only, so a hook nested deeper would not be found. Exactly
            // one is required.
            var attach = Enumerable.Range(0, v.transform.childCount).Select(v.transform.GetChild).Where(c => c.gameObject.CompareTag("Vehicle_Attach"));
            Assert.Single(attach);
            var home = v.GetComponent<Orvanta.VehiclesData.Spawn>()!;
            // The comparison with the spawn position is made after the constructor's steps, so it
            // also shows that the vehicle has not moved since it was placed.
            Assert.Equal(home.spawnPosition, v.transform.position);
        }
        // FindWithTag returns a single object, so these two tags must lead to the harvester and to
        // the header, tool 3.
        Assert.Same(_world.Vehicle("Harvester")!.gameObject, GameObject.FindWithTag("point_unload_combine")!.transform.parent!.gameObject);
        Assert.Same(_world.Tool(3)!.Trailer.gameObject, GameObject.FindWithTag("Trailer")!.transform.parent!.gameObject);
        // Nothing is coupled at the start; the header and the first trailer wait on their vehicles' hooks.
        Assert.All(_world.Vehicles, v => Assert.Null(v.AttachedTrailer));
        foreach (var (vehicle, attach) in new[] { ("Harvester", _world.Tool(3)!.AttachPoint), ("Truck", _world.Trailers[0].AttachPoint) })
            Assert.True(Vector3.Distance(_world.Vehicle(vehicle)!.transform.Find("VehicleAttach")!.position, attach.transform.position) < 1f, $"{attach.transform.parent!.name} waits at the {vehicle}'s hook");
    }

    [Fact]
    public void A_trailers_wheels_turn_by_the_ground_it_covers()
    {
        var trailer = _world.Trailers[1].Trailer.transform;
        var wheel = trailer.Find("WheelFL")!;
        var before = wheel.localRotation;
        // 1.1 m wheels: 0.55 m radius, so 0.55 × π/2 m forward is a quarter turn about the axle.
        trailer.position += trailer.forward * (0.55f * MathF.PI / 2f);
        _host.Step();
        // The angle between two rotations is twice the arccosine of their dot product: 0.707 gives
        // 2 × 45 = 90 degrees. Abs is needed because q and -q are the same rotation, and the clamp
        // because rounding just above 1 would make Acos return NaN.
        float turned = 2f * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(before, wheel.localRotation)), 0f, 1f)) * 180f / MathF.PI;
        Assert.Equal(90f, turned, 1f);
    }

    /// <summary>
    /// xUnit reads this static member without a test instance, so it can use only the layout data
    /// and not the built world. Passing names gives readable cases; the test looks the position up
    /// again with Single, which needs the names to be unique.
    /// </summary>
    public static TheoryData<string> Destinations() => new(FarmLayout.Destinations().Select(d => d.Name));

    [Theory]
    [MemberData(nameof(Destinations))]
    public void The_navigator_routes_from_the_farmyard_to(string destination)
    {
        var nav = new GameObject("nav").AddComponent<RoadNavigator>();
        var graph = nav.Graph;
        var to = FarmLayout.Destinations().Single(d => d.Name == destination).Position;
        // Nearest always settles on some node, however far away, which is why the distances are
        // checked before the path.
        int start = graph.Nearest(FarmLayout.FarmyardCentre), goal = graph.Nearest(to);
        // The roads reach the place itself, not only somewhere near it.
        Assert.True(Vector3.Distance(graph.Nodes[goal], to with { Y = 0f }) < 12f, $"nearest road node {graph.Nodes[goal]} is far from {destination} at {to}");
        Assert.True(Vector3.Distance(graph.Nodes[start], FarmLayout.FarmyardCentre) < 12f, "a road reaches the farmyard");
        Assert.NotEmpty(graph.FindPath(start, goal));
    }

    [Fact]
    public void No_solid_scenery_stands_on_a_road_or_in_a_field()
    {
        // Leaves out triggers, which block nothing, and colliders on a rigidbody, such as a
        // movable vehicle's. The check for an empty list keeps the loops below from passing
        // without testing anything.
        var solids = EngineObject.FindObjectsOfType<BoxCollider>().Where(b => !b.isTrigger && b.attachedRigidbody is null).ToList();
        Assert.NotEmpty(solids);
        foreach (var box in solids)
        {
            var bounds = box.bounds;
            foreach (var line in FarmLayout.Roads)
                for (int i = 0; i + 1 < line.Length; i++)
                    for (float t = 0f; t <= 1f; t += 0.02f)
                    {
                        // Steps of 0.02 divide a segment into 50, so a 100 m stretch is tested
                        // every 2 m.
                        var p = Vector3.Lerp(line[i], line[i + 1], t);
                        Assert.False(p.X > bounds.min.X && p.X < bounds.max.X && p.Z > bounds.min.Z && p.Z < bounds.max.Z, $"'{box.name}' stands on the road at {p}");
                    }
            foreach (var f in FarmLayout.Fields)
                Assert.False(MathF.Abs(bounds.center.X - f.Centre.X) < (bounds.size.X + f.Size.X) / 2f && MathF.Abs(bounds.center.Z - f.Centre.Z) < (bounds.size.Z + f.Size.Y) / 2f,
                    $"'{box.name}' stands in {f.Name}");
        }
    }

    [Theory]
    [InlineData("Plough", 0)]
    [InlineData("Cultivator", 1)]
    [InlineData("Seeder", 2)]
    [InlineData("Header", 3)]
    public void Each_implement_couples_by_its_attach_trigger_and_works_the_field_stage_of_its_tool(string implement, int toolId)
    {
        var tool = _world.Implements.Single(i => i.Trailer.name == implement);
        Assert.NotNull(tool.AttachPoint.GetComponent<TrailerAttachPoint>());
        var tracks = tool.Trailer.GetComponentInChildren<DrawTracks>()!;
        Assert.Equal(toolId, tracks.id);
        // The tool must work from the implement's own work point, the same transform and not a
        // copy at that place.
        Assert.Same(tool.WorkPoint, tracks._plug);
        // A trigger of the implement's own meets the field's, so the tool takes the field's mask.
        Assert.Contains(tracks.GetComponents<BoxCollider>(), b => b.isTrigger);
    }

    [Fact]
    public void A_trailer_load_driven_into_the_sell_point_pays_5000_and_the_harvesters_pipe_fills_a_trailer_under_it()
    {
        var trailer = _world.Trailers[0];
        var tank = trailer.Trailer.GetComponent<FillAmount>()!;
        Assert.NotNull(trailer.AttachPoint.GetComponent<TrailerAttachPoint>());
        var harvesterTank = _world.Vehicle("Harvester")!.GetComponent<FillAmount>()!;
        Assert.Same(harvesterTank, _world.HarvesterUnloadPoint!.GetComponent<Orvanta.FarmData.Point>()!.vehicle);
        _host.RunFor(0.5f);

        // The load and its crop are set before the trailer arrives under the pipe, so the transfer
        // has something to move and a name to pass on.
        harvesterTank.currentCapacity = 20f;
        harvesterTank.recolta = "wheat";
        trailer.Trailer.transform.position = _world.HarvesterUnloadPoint.transform.position with { Y = 0f };
        Assert.True(_host.RunUntil(() => tank.currentCapacity > 0f, 10f), $"unloading into the trailer: trailer holds {tank.currentCapacity}");
        Assert.Equal("wheat", tank.recolta);

        _host.RunFor(0.5f);
        // Clearing the money lets the test wait for exactly 5000. The trailer holds at most the 20
        // units moved above, so the sum does not depend on a full load.
        GameCurrencyManager.Money = 0;
        trailer.Trailer.transform.position = FarmLayout.SellPoint.Position;
        Assert.True(_host.RunUntil(() => GameCurrencyManager.Money == 5000, 10f), $"selling: money {GameCurrencyManager.Money}, trailer holds {tank.currentCapacity}");
        Assert.Equal(0f, tank.currentCapacity);
        Assert.NotNull(_world.FuelStation!.GetComponent<FuelStation>());
        Assert.False(_world.WoodPoint!.GetComponent<PointSell>()!.sellpoint);
    }

    [Fact]
    public void The_first_tractor_backs_straight_onto_the_plough_couples_it_and_ploughs_a_strip_of_field_1()
    {
        var tractor = _world.Vehicle("Tractor1")!;
        var plough = _world.Tool(0)!;
        // Home stands straight ahead of the plough: backing up brings the hook over its attach point.
        Assert.Equal(plough.AttachPoint.transform.position.X, tractor.transform.Find("VehicleAttach")!.position.X, 0.3f);

        // The coupling acts on the vehicle named here, so it is set before the first step.
        GameCurrencyManager.vehicle = tractor;
        var stats = new GameObject("Coupling").AddComponent<CheckVehicleStats>();
        _host.Step();
        // Rolled 2.5 m over the hitch frame (nothing solid stops it there), the plough is still in reach.
        tractor.transform.position = (plough.AttachPoint.transform.position + new Vector3(0f, 0f, 2.05f - 2.5f)) with { Y = 0f };
        _host.Steps(3);
        // The steps above let the coupling notice the attach point; AttachTrailer is pressed only
        // once truckPoint holds it.
        Assert.Same(plough.AttachPoint.GetComponent<TrailerAttachPoint>(), stats.truckPoint);
        stats.AttachTrailer();
        _host.Step();
        Assert.Same(plough.Trailer, tractor.AttachedTrailer);

        var field = _world.Fields.Single(f => f.name == "Field1");
        var route = new GameObject("nav").AddComponent<RoadNavigator>();
        route.SetTarget(field.gpsObject!.transform.position);
        // Driven there a metre a step, the plough hanging behind.
        var from = tractor.transform.position;
        var to = field.transform.position + new Vector3(0f, 0f, -20f);
        // The increment is one metre's share of the way. The loop ends before d reaches 1, so the
        // exact end position is set afterwards.
        for (float d = 0f; d < 1f; d += 1f / Vector3.Distance(from, to))
        {
            tractor.transform.position = Vector3.Lerp(from, to, d);
            _host.Step();
        }
        tractor.transform.position = to;
        _host.Steps(3);
        // Arrived: the route's line no longer lies over the ground to be worked.
        Assert.False(route.IsNavigating, $"still routed to {route.Target}; the plough on {plough.Trailer.GetComponentInChildren<DrawTracks>()!.Field?.name ?? "no field"}");
        var tool = plough.Trailer.GetComponentInChildren<DrawTracks>()!;
        tool.BeginWorking();
        // Starting 20 m before the field's position, 30 steps of a metre reach 10 m beyond it, and
        // the next 40 reach 50 m.
        for (int i = 0; i < 30; i++)
        {
            tractor.transform.position += new Vector3(0f, 0f, 1f);
            _host.Step();
        }
        // Off the far edge, shorter than the field's 10 s read-back: the pass counts as the plough leaves.
        for (int i = 0; i < 40; i++)
        {
            tractor.transform.position += new Vector3(0f, 0f, 1f);
            _host.Step();
        }
        // percentageDone runs in percent, so the pass needs to work more than half of one percent.
        Assert.True(field.percentageDone > 0.5f, $"a 70 m pass worked {field.percentageDone} % of the field; work point at {plough.WorkPoint.position}, tool on the field {tool.isWorking}");
    }

    [Theory]
    [InlineData("Harvester", "Header")]
    [InlineData("Truck", "Trailer")]
    public void One_press_couples_what_waits_on_the_driven_vehicles_hook_though_the_other_vehicle_touches_its_own_too(string vehicle, string waiting)
    {
        var stats = new GameObject("Coupling").AddComponent<CheckVehicleStats>();
        // As the map loader does once the ground is in.
        foreach (var o in _world.Vehicles) o.Body!.isKinematic = false;
        _host.Steps(3);
        var v = _world.Vehicle(vehicle)!;
        GameCurrencyManager.vehicle = v;
        stats.AttachTrailer();
        _host.Step();
        Assert.Equal(waiting, v.AttachedTrailer?.name);
        // Guards against one press coupling other vehicles that also rest on a waiting attach
        // point.
        Assert.All(_world.Vehicles.Where(o => o != v), o => Assert.Null(o.AttachedTrailer));

        // Uncoupled and driven away, a press finds nothing in reach and couples nothing.
        stats.AttachTrailer();
        // With a trailer attached, the call above releases it. Moving 12 m takes the hook out of
        // reach, and the steps let the coupling drop the old point before the next press.
        v.transform.position += v.transform.forward * 12f;
        _host.Steps(3);
        stats.AttachTrailer();
        _host.Step();
        Assert.Null(v.AttachedTrailer);
    }
}
