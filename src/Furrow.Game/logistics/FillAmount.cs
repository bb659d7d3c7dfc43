using System.Collections;
using _Trevane.Scripts.GlobalManager;
using Furrow.Engine;
using Furrow.SaveFiles;

/// <summary>
/// The cargo tank of a harvester or trailer: a load in units (one plant is one unit), a cargo kind and three
/// cargo models. The load and kind survive the run under the tank object's name.
/// </summary>
public class FillAmount : Behaviour
{
    /// <summary>A trailer holds less than a harvester.</summary>
    public const float TrailerCeiling = 28f;
    public const float CarrierCeiling = 43f;

    /// <summary>What one completed sale pays, whatever the load.</summary>
    public const int SalePrice = 5000;

    public const float LoadDelay = 0.3f;
    public const float SaleDuration = 5f;

    public float currentCapacity;
    public float maxCapacity;
    public float percentageFull;
    public string recolta = "";
    public bool remorca;
    public GameObject? logs;
    public GameObject? hays;
    public GameObject? pamant;
    public Animator? animator;
    public ParticleSystem? unloadParticles;

    /// <summary>The sale under way, if any; a second one would pay twice for one load.</summary>
    private Coroutine? sale;

    /// <summary>
    /// Read from the routine itself: it ends when the sale ends or the object is deactivated, but not when only this
    /// component is disabled, so a flag cleared in OnDisable would let a second sale start beside a running one.
    /// </summary>
    public bool IsSelling => sale is { IsFinished: false };

    private void Start()
    {
        StartCoroutine(LoadData());
        maxCapacity = remorca ? TrailerCeiling : CarrierCeiling;
    }

    private IEnumerator LoadData()
    {
        yield return new WaitForSecondsRealtime(LoadDelay);
        Load();
    }

    private void OnApplicationPause(bool paused)
    {
        if (paused) Save();
    }

    private void OnApplicationQuit()
    {
        Save();
    }

    public void Unload()
    {
        if (IsSelling)
        {
            Debug.Log("Sale already under way");
            return;
        }
        sale = StartCoroutine(UnloadRecolta());
    }

    private IEnumerator UnloadRecolta()
    {
        if (animator.IsAlive()) animator.Play("unload");
        if (unloadParticles.IsAlive()) unloadParticles.Play();
        yield return new WaitForSecondsRealtime(SaleDuration);
        if (unloadParticles.IsAlive()) unloadParticles.Stop();
        GameCurrencyManager.Money = GameCurrencyManager.Money + SalePrice;
        currentCapacity = 0f;
        recolta = "";
        SetModel(pamant, false);
        SetModel(logs, false);
        SetModel(hays, false);
        if (animator.IsAlive()) animator.Play("return");
        Save();
        if (PercentageOfCa.instance.IsAlive()) PercentageOfCa.instance.SetValues(gameObject);
        Debug.Log("sold");
    }

    public void LoadWithResources(string resources)
    {
        Debug.LogError("Load with resources");
        if (currentCapacity > 0f || !remorca) return;
        recolta = resources;
        currentCapacity = maxCapacity;
        Save();
        SetModel(hays, false);
        SetModel(logs, false);
        SetModel(pamant, false);
        ShowModelFor(recolta);
        percentageFull = currentCapacity / maxCapacity;
        if (PercentageOfCa.instance.IsAlive()) PercentageOfCa.instance.SetValues(gameObject);
    }

    /// <summary>An empty tank takes any kind; a loaded one only more of what it holds, so no cargo changes kind.</summary>
    public bool CanTake(string? kind) => currentCapacity <= 0f || recolta == kind;

    /// <summary>
    /// Moves as much of <paramref name="from"/>'s load as fits on top of this tank's own; <paramref name="from"/>
    /// keeps the rest. The kind comes along only when something moves. Returns the units moved (0 when this tank
    /// is full, <paramref name="from"/> is empty, or this tank holds another kind).
    /// </summary>
    public float TakeLoadFrom(FillAmount from)
    {
        if (!CanTake(from.recolta)) return 0f;
        float moved = MathF.Min(from.currentCapacity, maxCapacity - currentCapacity);
        if (!(moved > 0f)) return 0f;
        currentCapacity += moved;
        from.currentCapacity -= moved;
        recolta = from.recolta;
        return moved;
    }

    private void Save()
    {
        string tank = gameObject.name;
        SaveFile.Save("currentCapacity" + tank, currentCapacity);
        SaveFile.SaveRaw(recolta ?? "", "recolta" + tank);
    }

    private void Load()
    {
        string tank = gameObject.name;
        currentCapacity = SaveFile.LoadAmount("currentCapacity" + tank, currentCapacity);
        recolta = SaveFile.LoadRawString("recolta" + tank);
        if (string.IsNullOrEmpty(recolta)) recolta = "wheat";
        if (currentCapacity > 0f) ShowModelFor(recolta);
        percentageFull = currentCapacity / maxCapacity;
    }

    private void ShowModelFor(string kind)
    {
        if (kind == "wood") SetModel(logs, true);
        else if (kind == "pamant") SetModel(pamant, true);
        else SetModel(hays, true);
    }

    private static void SetModel(GameObject? model, bool on)
    {
        if (model.IsAlive()) model.SetActive(on);
    }
}
