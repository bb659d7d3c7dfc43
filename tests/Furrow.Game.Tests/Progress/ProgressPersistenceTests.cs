/*
 * Checks that the static values on GameCurrencyManager reach PlayerPrefs when a run quits and come
 * back in the next run. The constructor starts a host on an empty folder, and a test then loads a
 * scene, sets values and calls Restart. Restart quits the host, carries its files through _data
 * and starts a new host on a copy of them. GameCurrencyManager and PlayerPrefs are reached
 * statically, so after Restart the same expressions read the new run. MoneyReader, placed in both
 * scenes, records at which step the loaded money becomes visible.
 */
using _Trevane.Scripts.GlobalManager;
using _Trevane.Scripts.Util;
using Furrow.Engine;
using Furrow.Engine.Testing;
using Furrow.Game.Progress;

namespace Furrow.Game.Tests.Progress;

public sealed class ProgressPersistenceTests : IDisposable
{
    /// <summary>Reads the store in both creation and first-frame steps, as labels do.</summary>
    public sealed class MoneyReader : Behaviour
    {
        /// <summary>
        /// Starts at -1 because 0 is a value the tests expect, so a callback that did not run
        /// cannot pass for one that read zero.
        /// </summary>
        public int atAwake = -1, atStart = -1;
        private void Awake() => atAwake = GameCurrencyManager.Money;
        private void Start() => atStart = GameCurrencyManager.Money;
    }

    /// <summary>
    /// Carries files from one run to the next. It is not created here, so the first run finds no
    /// folder and starts with no saved data.
    /// </summary>
    private readonly string _data = Path.Combine(Path.GetTempPath(), "furrow-progress-" + Guid.NewGuid().ToString("N"));
    private EngineHost _host;

    public ProgressPersistenceTests()
    {
        _host = Start();
    }

    public void Dispose()
    {
        _host.Dispose();
        // A test that never restarts leaves no folder to delete; the DirectoryNotFoundException
        // this raises is an IOException, so the catch covers it.
        try { Directory.Delete(_data, true); } catch (IOException) { }
    }

    private EngineHost Start()
    {
        var host = new EngineHost(dataPath: CopyOfData());
        ProgressContent.Register();
        host.RegisterScene("First", () => Scene());
        host.RegisterScene("Second", () => Scene());
        return host;

        // An iterator runs its body only when enumerated, so each load builds a fresh reader and
        // registering the scene builds none.
        static IEnumerable<float> Scene()
        {
            new GameObject("reader").AddComponent<MoneyReader>();
            yield return 1f;
        }
    }

    /// <summary>Each run gets its own copy of what the last run left, so disposing a host never eats the next run's data.</summary>
    private string CopyOfData()
    {
        var dir = Path.Combine(Path.GetTempPath(), "furrow-run-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        // False on the first run, which then gets an empty folder.
        if (Directory.Exists(_data))
            foreach (var f in Directory.GetFiles(_data))
                if (!f.EndsWith(".lock", StringComparison.Ordinal)) File.Copy(f, Path.Combine(dir, Path.GetFileName(f)));
        return dir;
    }

    /// <summary>Quits the current run, keeps its files, and starts a new process-like run on them.</summary>
    private void Restart()
    {
        // The order matters: quitting writes the values, the files must be copied while the host's
        // folder still exists, and only then can the host be disposed and replaced.
        _host.Quit();
        Directory.CreateDirectory(_data);
        foreach (var f in Directory.GetFiles(_host.DataPath))
            if (!f.EndsWith(".lock", StringComparison.Ordinal)) File.Copy(f, Path.Combine(_data, Path.GetFileName(f)), true);
        _host.Dispose();
        _host = Start();
    }

    /// <summary>
    /// Look the reader up again after each load, since a scene change replaces the object. Before
    /// any scene is loaded Find has nothing to return and this throws.
    /// </summary>
    private static MoneyReader Reader() => GameObject.Find("reader")!.GetComponent<MoneyReader>()!;

    [Fact]
    public void First_run_loads_zeros_and_leaves_the_first_run_keys_absent()
    {
        _host.LoadScene("First");
        Assert.Equal(0, GameCurrencyManager.Money);
        Assert.Equal(0, GameCurrencyManager.Vehicles);
        Assert.Equal(0, GameCurrencyManager.Lands);
        Assert.Equal(0, GameCurrencyManager.FarmLevel);
        Assert.Equal(0, GameCurrencyManager.FarmUpgradeLevelPrice);
        // Reading zeros must not store them: the keys stay absent until a quit writes them.
        Assert.False(PlayerPrefs.HasKey(SaveKeys.Lands));
        Assert.False(PlayerPrefs.HasKey(SaveKeys.TotalVehicles));
        Assert.False(PlayerPrefs.HasKey(SaveKeys.FarmUpgradePrice));
    }

    [Fact]
    public void Quit_saves_all_five_and_the_next_run_loads_them_unchanged_with_no_events()
    {
        _host.LoadScene("First");
        // Negative numbers and int.MaxValue show that values are stored without clamping. Xp and
        // Gasoline are set to non-zero values so that the zeros expected after the restart prove
        // they are not carried over.
        GameCurrencyManager.Money = -250;
        GameCurrencyManager.Vehicles = 3;
        GameCurrencyManager.Lands = -1;
        GameCurrencyManager.FarmLevel = 7;
        GameCurrencyManager.FarmUpgradeLevelPrice = int.MaxValue;
        GameCurrencyManager.Xp = 40;
        GameCurrencyManager.Gasoline = 12;

        Restart();
        // The handlers are attached after the restart and before the load, so they count just the
        // events that loading itself would raise.
        int events = 0;
        GameCurrencyManager.OnChangeMoney += () => events++;
        GameCurrencyManager.OnVehicleBuy += () => events++;
        _host.LoadScene("First");

        Assert.Equal(-250, GameCurrencyManager.Money);
        Assert.Equal(3, GameCurrencyManager.Vehicles);
        Assert.Equal(-1, GameCurrencyManager.Lands);
        Assert.Equal(7, GameCurrencyManager.FarmLevel);
        Assert.Equal(int.MaxValue, GameCurrencyManager.FarmUpgradeLevelPrice);
        Assert.Equal(0, GameCurrencyManager.Xp);
        Assert.Equal(0, GameCurrencyManager.Gasoline);
        Assert.Equal(0, events);
    }

    [Fact]
    public void Quitting_with_nothing_changed_still_writes_every_key()
    {
        _host.LoadScene("First");
        Restart();
        // No scene has been loaded in the new run yet, so these keys can come only from the files
        // the quit left.
        Assert.True(PlayerPrefs.HasKey(SaveKeys.Money));
        Assert.True(PlayerPrefs.HasKey(SaveKeys.TotalVehicles));
        Assert.True(PlayerPrefs.HasKey(SaveKeys.Lands));
        Assert.True(PlayerPrefs.HasKey(SaveKeys.FarmLevel));
        Assert.True(PlayerPrefs.HasKey(SaveKeys.FarmUpgradePrice));
    }

    [Fact]
    public void A_run_that_ends_without_quit_saves_nothing()
    {
        _host.LoadScene("First");
        GameCurrencyManager.Money = 10;
        // Lets a whole frame pass, so the test would also notice money being saved at the end of a
        // frame instead of at quit.
        _host.Step();
        // No quit: the next run starts from the last quit, here none.
        Directory.CreateDirectory(_data);
        foreach (var f in Directory.GetFiles(_host.DataPath))
            if (!f.EndsWith(".lock", StringComparison.Ordinal)) File.Copy(f, Path.Combine(_data, Path.GetFileName(f)), true);
        _host.Dispose();
        _host = Start();
        _host.LoadScene("First");
        Assert.Equal(0, GameCurrencyManager.Money);
    }

    [Fact]
    public void Creation_step_of_the_first_scene_sees_zeros_and_later_steps_the_loaded_values()
    {
        _host.LoadScene("First");
        GameCurrencyManager.Money = 777;
        Restart();

        _host.LoadScene("First");
        _host.Step();
        // Awake runs before the saved money is loaded and Start after it, so the same reader sees
        // 0 and then 777.
        Assert.Equal(0, Reader().atAwake);
        Assert.Equal(777, Reader().atStart);

        _host.LoadScene("Second");
        _host.Step();
        // The values are static and already loaded by now, so in the second scene even Awake sees
        // 777.
        Assert.Equal(777, Reader().atAwake);
    }

    [Fact]
    public void One_quit_saver_lives_through_scene_changes()
    {
        _host.LoadScene("First");
        _host.LoadScene("Second");
        _host.LoadScene("First");
        // Fails both ways: a saver created per load would give three, and one destroyed with its
        // scene could leave none.
        Assert.Single(EngineObject.FindObjectsOfType<ExitGameLifeCycle>());
    }
}
