/*
 * Checks the life of a tank's load: reading it back from the save file, filling it with wood,
 * selling it and saving it again. Tests build a tank through the host, let its delayed load run,
 * set the fields directly and then advance time to either side of a deadline. Save keys end in the
 * object's name, so a test picks the stored data by naming its tank. Money and the time scale are
 * static state that the sale tests read or set.
 */
using _Trevane.Scripts.GlobalManager;
using Furrow.Engine;
using Furrow.Engine.Testing;
using Furrow.SaveFiles;

namespace Furrow.Game.Tests.Logistics;

public sealed class FillAmountTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so every case gets its own
    /// host and disposes it.
    /// </summary>
    private readonly EngineHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The default sceneMax of 99 matches neither ceiling, 28 nor 43, so the ceiling test passes
    /// only if the tank replaces the scene's value.
    /// </summary>
    private FillAmount Tank(string name, bool trailer, float sceneMax = 99f)
    {
        return _host.Build(() =>
        {
            var go = new GameObject(name);
            var t = go.AddComponent<FillAmount>();
            t.remorca = trailer;
            t.maxCapacity = sceneMax;
            t.hays = Model(go, "hays");
            t.logs = Model(go, "logs");
            t.pamant = Model(go, "pamant");
            t.animator = go.AddComponent<Animator>();
            t.unloadParticles = go.AddComponent<ParticleSystem>();
            return t;
        });

        static GameObject Model(GameObject parent, string n)
        {
            var m = new GameObject(n);
            m.transform.SetParent(parent.transform);
            m.SetActive(false);
            return m;
        }
    }

    /// <summary>
    /// Joins the names of the visible models. Expecting a single name therefore also proves that
    /// the other two are hidden, and an empty result means none is shown.
    /// </summary>
    private static string Shown(FillAmount t)
        => string.Join(",", new[] { t.hays!, t.logs!, t.pamant! }.Where(m => m.activeSelf).Select(m => m.name));

    [Theory]
    [InlineData(true, 28f)]
    [InlineData(false, 43f)]
    public void Ceiling_is_set_by_kind_whatever_the_scene_held(bool trailer, float ceiling)
    {
        var t = Tank("T", trailer);
        _host.Step();
        Assert.Equal(ceiling, t.maxCapacity);
    }

    [Theory]
    [InlineData(null, "wheat", "hays")]
    [InlineData("", "wheat", "hays")]
    [InlineData("wood", "wood", "logs")]
    [InlineData("pamant", "pamant", "pamant")]
    [InlineData("corn", "corn", "hays")]
    [InlineData("sunflower", "sunflower", "hays")]
    public void Stored_load_comes_back_after_the_delay_with_its_model(string? storedKind, string kind, string model)
    {
        SaveFile.Save("currentCapacityCombine1", 12f);
        // SaveRaw takes the value first and the key second, the reverse of Save. A null case
        // writes no key at all, which covers a save without a stored kind.
        if (storedKind is not null) SaveFile.SaveRaw(storedKind, "recoltaCombine1");
        var t = Tank("Combine1", trailer: false);
        _host.Step();
        // One step is not enough for the load to arrive, so the amount is still zero here.
        Assert.Equal(0f, t.currentCapacity);

        _host.RunFor(0.3f);
        Assert.Equal(12f, t.currentCapacity);
        Assert.Equal(kind, t.recolta);
        Assert.Equal(model, Shown(t));
        Assert.Equal(12f / 43f, t.percentageFull);
    }

    [Fact]
    public void Delayed_load_runs_on_real_time_also_while_paused()
    {
        SaveFile.Save("currentCapacityTrailer", 5f);
        Time.timeScale = 0f;
        var t = Tank("Trailer", trailer: true);
        // With the time scale at zero only real time can bring the load in. It is still missing
        // after 0.25 s and present after about 0.35 s, which brackets the delay.
        _host.RunFor(0.25f);
        Assert.Equal(0f, t.currentCapacity);
        _host.RunFor(0.1f);
        Assert.Equal(5f, t.currentCapacity);
        Assert.Equal(5f / 28f, t.percentageFull);
    }

    [Fact]
    public void No_stored_load_keeps_the_scene_value_and_a_zero_load_shows_no_model()
    {
        var t = Tank("Empty", trailer: true);
        _host.RunFor(0.5f);
        Assert.Equal(0f, t.currentCapacity);
        Assert.Equal("wheat", t.recolta);
        Assert.Equal("", Shown(t));
    }

    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(28f, 1f)]
    [InlineData(7f, 0f)]
    public void A_sale_pays_5000_whatever_the_load_and_also_while_the_game_is_paused(float load, float timeScale)
    {
        var t = Tank("Trailer", trailer: true);
        // Lets the tank's own delayed load finish first, so that it cannot interfere with the
        // values set next.
        _host.RunFor(0.5f);
        t.currentCapacity = load;
        t.recolta = "corn";
        t.hays!.SetActive(true);
        GameCurrencyManager.Money = 100;
        Time.timeScale = timeScale;

        t.Unload();
        Assert.Equal("unload", t.animator!.currentState);
        Assert.True(t.unloadParticles!.isPlaying);
        // The two runs bracket the five-second sale: nothing is paid at 4.9 s, and the money is
        // there at 5.1 s. A load of 1 earns the same 5000 as a load of 28.
        _host.RunFor(4.9f);
        Assert.Equal(100, GameCurrencyManager.Money);

        _host.RunFor(0.2f);
        Assert.Equal(5100, GameCurrencyManager.Money);
        Assert.Equal(0f, t.currentCapacity);
        Assert.Equal("", t.recolta);
        Assert.Equal("", Shown(t));
        Assert.Equal("return", t.animator.currentState);
        Assert.False(t.unloadParticles.isPlaying);
        Assert.Equal(1, _host.Log.Count("sold"));
        // The fallback of 9 differs from the expected 0, so the check passes only if a zero was
        // really stored.
        Assert.Equal(0f, SaveFile.Load("currentCapacityTrailer", 9f));
        Assert.Equal("", SaveFile.LoadRawString("recoltaTrailer"));
    }

    [Fact]
    public void Leaving_and_re_entering_during_a_sale_is_paid_once_and_a_later_sale_pays_again()
    {
        var t = Tank("Trailer", trailer: true);
        _host.RunFor(0.5f);
        t.currentCapacity = 28f;
        t.Unload();
        _host.RunFor(2f);
        t.Unload();
        // Brings the total to 8 s. A second sale begun at 2 s would have paid by 7 s, so a double
        // payment would show up here.
        _host.RunFor(6f);
        Assert.Equal(5000, GameCurrencyManager.Money);
        Assert.Equal(1, _host.Log.Count("sold"));

        t.currentCapacity = 3f;
        t.Unload();
        _host.RunFor(5.1f);
        Assert.Equal(10000, GameCurrencyManager.Money);
    }

    [Fact]
    public void Disabling_the_tank_does_not_end_its_sale_but_deactivating_its_object_does()
    {
        var t = Tank("Trailer", trailer: true);
        _host.RunFor(0.5f);
        t.currentCapacity = 28f;
        t.Unload();
        _host.RunFor(1f);
        // Disabling only the component leaves the sale running, so the Unload after enabling it
        // again is ignored and 5000 is paid once.
        t.enabled = false;
        _host.Step();
        t.enabled = true;
        t.Unload();
        _host.RunFor(6f);
        Assert.Equal(5000, GameCurrencyManager.Money);

        t.currentCapacity = 28f;
        t.Unload();
        _host.RunFor(1f);
        // Deactivating the whole object drops the sale without payment. The next Unload starts
        // afresh, which makes two sales and 10000 in total from three started.
        t.gameObject.SetActive(false);
        _host.Step();
        t.gameObject.SetActive(true);
        Assert.False(t.IsSelling);
        t.Unload();
        _host.RunFor(5.1f);
        Assert.Equal(10000, GameCurrencyManager.Money);
        Assert.Equal(2, _host.Log.Count("sold"));
    }

    [Fact]
    public void After_a_sale_the_next_run_reads_wheat_and_shows_nothing()
    {
        var t = Tank("Trailer", trailer: true);
        _host.RunFor(0.5f);
        t.currentCapacity = 10f;
        t.Unload();
        _host.RunFor(5.1f);

        // The same name means the same save keys, so this tank reads what the sale stored, as a
        // new run of the game would.
        var again = Tank("Trailer", trailer: true);
        EngineObject.Destroy(t.gameObject);
        _host.RunFor(0.5f);
        Assert.Equal(0f, again.currentCapacity);
        Assert.Equal("wheat", again.recolta);
        Assert.Equal("", Shown(again));
    }

    [Fact]
    public void Wood_fills_only_an_empty_trailer()
    {
        var trailer = Tank("Trailer", trailer: true);
        var loaded = Tank("Loaded", trailer: true);
        var harvester = Tank("Combine", trailer: false);
        _host.RunFor(0.5f);
        trailer.hays!.SetActive(true);
        loaded.currentCapacity = 5f;

        // All three calls are logged, but only the first fills: one tank already holds 5 and the
        // other is not a trailer. The hay model switched on above must give way to the logs.
        trailer.LoadWithResources("wood");
        loaded.LoadWithResources("wood");
        harvester.LoadWithResources("wood");

        Assert.Equal(28f, trailer.currentCapacity);
        Assert.Equal("wood", trailer.recolta);
        Assert.Equal("logs", Shown(trailer));
        Assert.Equal(1f, trailer.percentageFull);
        Assert.Equal(28f, SaveFile.Load("currentCapacityTrailer", 0f));
        Assert.Equal("wood", SaveFile.LoadRawString("recoltaTrailer"));
        Assert.Equal(5f, loaded.currentCapacity);
        Assert.Equal(0f, harvester.currentCapacity);
        Assert.Equal(3, _host.Log.Count("Load with resources"));
    }

    [Fact]
    public void Pausing_saves_and_resuming_does_not()
    {
        var t = Tank("Combine", trailer: false);
        _host.RunFor(0.5f);
        t.currentCapacity = 9f;
        _host.Pause(true);
        Assert.Equal(9f, SaveFile.Load("currentCapacityCombine", 0f));
        // Changing the load between pause and resume shows which event writes: the file keeps 9
        // after resuming and takes 11 only on quitting.
        t.currentCapacity = 11f;
        _host.Pause(false);
        Assert.Equal(9f, SaveFile.Load("currentCapacityCombine", 0f));
        _host.Quit();
        Assert.Equal(11f, SaveFile.Load("currentCapacityCombine", 0f));
    }
}
