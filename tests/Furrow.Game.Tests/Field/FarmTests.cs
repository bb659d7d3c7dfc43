/*
 * Covers a farm that moves to its next stage once its surface is fully painted with the current
 * stage's texture. Build stores a stage and makes the farm and a separate vehicle; DriveOnto
 * delivers the contact, BeginWork starts the vehicle, and PaintAll followed by a step lets the
 * farm measure the canvas. The contact has to come before BeginWork, which is refused without it.
 * PlayerPrefs and GameplayManager are static, so the tests read results there as well as on the
 * farm.
 */
using _Trevane.Scripts.GlobalManager;
using Furrow.Engine;
using Furrow.Engine.Testing;
using Furrow.Facilities.PaintKit;
using Orvanta.NewFarmSystem;

namespace Furrow.Game.Tests.Field;

public sealed class FarmTests : IDisposable
{
    private readonly EngineHost _host = new();
    /// <summary>
    /// Indexed by stage: at stage 1 the surface must be painted with _stages[1]. The colours differ
    /// so that paint of another stage can be told apart.
    /// </summary>
    private readonly Texture2D[] _stages =
    [
        Texture2D.Solid("ploughed", new Color32(120, 80, 40, 255)),
        Texture2D.Solid("sown", new Color32(90, 60, 30, 255)),
        Texture2D.Solid("grown", new Color32(60, 140, 40, 255)),
    ];

    public void Dispose() => _host.Dispose();

    private (Orvanta.NewFarmSystem.Farm Farm, WorkingVehicle Vehicle, PaintableTexture Paint) Build(int storedStage, int vehicleId)
    {
        // Stored before the scene is built, because the farm takes its stage from here as it comes
        // up.
        PlayerPrefs.SetInt("FarmStage", storedStage);
        var built = _host.Build(() =>
        {
            // Made without a collider; DriveOnto adds one when it needs something to pass to the
            // handler.
            var go = Primitives.Create(PrimitiveType.Plane, "Farm", withCollider: false);
            go.tag = "farm";
            var paint = go.AddComponent<PaintableTexture>();
            paint.resolution = 32;
            go.AddComponent<ChangeCounter>();
            var farm = go.AddComponent<Orvanta.NewFarmSystem.Farm>();
            farm.stagesTexture = _stages;

            var tool = new GameObject("Seeder");
            var emitter = tool.AddComponent<HitNearbyEmitter>();
            var dust = tool.AddComponent<ParticleSystem>();
            var wv = tool.AddComponent<WorkingVehicle>();
            wv.vehicleId = vehicleId;
            wv.hitNearby = emitter;
            // This reference alone does not let the vehicle work: BeginWork is still refused until
            // there has been a contact.
            wv.farm = farm;
            wv.workingParticles = [dust];
            return (farm, wv, paint);
        });
        _host.Step();
        return built;
    }

    /// <summary>
    /// The handler is called by name, so renaming OnTriggerEnter breaks this without a compile
    /// error. The collider is added on first use and found again later.
    /// </summary>
    private static void DriveOnto(WorkingVehicle v, Orvanta.NewFarmSystem.Farm farm)
    {
        // What the trigger contact does, without driving there.
        v.SendMessage("OnTriggerEnter", farm.GetComponent<Collider>() ?? farm.gameObject.AddComponent<BoxCollider>());
    }

    [Fact]
    public void A_stage_1_farm_worked_by_vehicle_1_moves_to_stage_2_at_100_percent_and_paints_on_from_there()
    {
        var (farm, v, paint) = Build(1, 1);
        DriveOnto(v, farm);
        Assert.Same(_stages[1], GameplayManager.TargetTexture);
        v.BeginWork();
        Assert.True(v.isWorking);

        paint.PaintAll(_stages[1]);
        _host.Step();
        Assert.Equal(2, farm.farmStage);
        Assert.Equal(2, farm.requiredVehicleID);
        Assert.Equal(2, PlayerPrefs.GetInt("FarmStage", -1));
        // The canvas is what the farm shows, it starts from the finished stage's look, and nothing of stage 2 is painted yet.
        Assert.Same(paint.canvas, farm.GetComponent<MeshRenderer>()!.material!.mainTexture);
        Assert.Equal(_stages[1].GetPixel32(0, 0), paint.canvas!.GetPixel32(3, 3));
        Assert.Equal(0, farm.percentDone);
        Assert.Same(_stages[2], farm.StageTexture);
        // Three more steps show that the finished stage's 100 percent is not counted again for
        // stage 2.
        _host.Steps(3);
        Assert.Equal(2, farm.farmStage);
        // The seeder's stage is over: its work stops by itself.
        Assert.False(v.isWorking);
        Assert.False(v.hitNearby!.enabled);
    }

    /// <summary>
    /// The first row has the contact but id 0 at stage 1; the other two have matching ids but no
    /// contact.
    /// </summary>
    [Theory]
    [InlineData(1, 0, true)]
    [InlineData(1, 1, false)]
    [InlineData(0, 0, false)]
    public void Begin_work_is_refused_for_a_wrong_id_or_before_any_farm_contact(int stage, int vehicleId, bool driveOnto)
    {
        var (farm, v, _) = Build(stage, vehicleId);
        if (driveOnto) DriveOnto(v, farm);
        v.BeginWork();
        Assert.False(v.isWorking);
        Assert.False(v.hitNearby!.enabled);
        Assert.False(v.workingParticles[0]!.isPlaying);
        // True in each row although the vehicle was refused, so this flag does not tell whether a
        // vehicle is at work.
        Assert.True(farm.working);
    }

    /// <summary>
    /// The table has three entries, so 2 is the last index and a stored 7 is brought down to it.
    /// With no stage 3 to move to, the percentage stays at 100 instead of starting again.
    /// </summary>
    [Theory]
    [InlineData(2, 2)]
    [InlineData(7, 2)]
    public void The_last_stage_holds_when_painted_and_a_stored_stage_past_the_table_is_the_last(int stored, int expected)
    {
        var (farm, v, paint) = Build(stored, 2);
        Assert.Equal(expected, farm.farmStage);
        DriveOnto(v, farm);
        v.BeginWork();
        paint.PaintAll(_stages[2]);
        _host.Steps(5);
        Assert.Equal(expected, farm.farmStage);
        Assert.Equal(100, farm.percentDone);
        Assert.Equal(100, GameplayManager.WorkPercentage);
        Assert.DoesNotContain(_host.Log.Lines, l => l.Level == LogLevel.Error);
    }

    /// <summary>
    /// The whole canvas is covered, but with _stages[2] while stage 0 wants _stages[0]. Progress is
    /// measured against the target texture, not by the amount of paint.
    /// </summary>
    [Fact]
    public void Painting_with_another_texture_does_not_count_for_the_stage()
    {
        var (farm, v, paint) = Build(0, 0);
        DriveOnto(v, farm);
        v.BeginWork();
        paint.PaintAll(_stages[2]);
        _host.Step();
        Assert.Equal(0, farm.farmStage);
        Assert.Equal(0, farm.percentDone);
    }
}
