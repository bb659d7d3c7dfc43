using System.Numerics;
using Furrow.Engine;
using Furrow.Engine.UI;
using Furrow.Facilities.Navigation;
using Furrow.Facilities.Vehicles;
using Orvanta.FarmData;

/// <summary>
/// The working tool of an implement (plough, cultivator, seeder, header). Switched on over a field whose stage
/// equals its tool id, it paints the field's worked-area mask pure red under its working point on every physics
/// step; the field counts the red and moves on. It also keeps the work button's tint, plays its animation and
/// effects, and opens the crop choice when a seeder rolls onto a field ready for seed.
/// </summary>
public class DrawTracks : Behaviour
{
    public const string FieldTag = "farm";
    public const string GroundLayer = "Ground";

    /// <summary>The brush ray starts at the working point and reaches this far down.</summary>
    public const float BrushReach = 1f;

    public const float DevelopmentBrushSize = 10f;

    /// <summary>The work button's tint while switched on.</summary>
    public static readonly Color ActiveTint = new(0.6f, 0.6f, 0.6f, 1f);

    public GameObject? vehicle;
    public int id;
    public Texture? testTex;
    public Shader? _shader;
    public GameObject? _terrain;
    public Transform? _plug;
    public string fillAmount = "";
    public string closeAnimationName = "";
    public string openAnimationName = "";
    public float _brushSize = 10f;
    public float _brushStrength = 1f;
    public RenderTexture? _splatMap;
    public Material? _groundMaterial;
    public Material? newGroundMaterial;
    public Animator? animator;
    public bool hasAnimator = true;
    public ParticleSystem?[] workingParticles = Array.Empty<ParticleSystem?>();
    public bool readyToWork;
    public bool working;
    public bool canDrawOnFarm = true;
    public bool remorca;
    public RaycastHit _groundHit;
    public int _layerMask;
    public bool isWheat;
    public int currentCapacity;
    public int maxCapacity;
    public bool isWorking;

    /// <summary>The field the tool stands on: the plot on the ground object's parent.</summary>
    public Pamint? Field
    {
        get
        {
            if (!_terrain.IsAlive()) return null;
            var parent = _terrain.transform.parent;
            return parent is not null ? parent.GetComponent<Pamint>() : null;
        }
    }

    private void Start()
    {
        _layerMask = LayerMask.GetMask(GroundLayer);
        newGroundMaterial = new Material(_shader);
        if (hasAnimator)
        {
            var t = transform;
            animator = t.childCount > 0 ? t.GetChild(0).GetComponent<Animator>() : null;
        }
        if (Debug.isDebugBuild) _brushSize = DevelopmentBrushSize;
    }

    private void Update()
    {
        if (Input.GetKeyDown(KeyCode.P) && readyToWork) BeginWorking();
    }

    private void FixedUpdate()
    {
        if (isWorking && working && canDrawOnFarm) Paint();
    }

    /// <summary>One brush stroke under the working point; nothing without ground within reach below it.</summary>
    internal void Paint()
    {
        if (_plug is null || !_splatMap.IsAlive() || newGroundMaterial is null) return;
        if (!Physics.Raycast(_plug.position, -Vector3.UnitY, out _groundHit, BrushReach, _layerMask)) return;
        var uv = _groundHit.textureCoord;
        newGroundMaterial.SetVector("_Coordinate", new Vector4(uv.X, uv.Y, 0f, 0f));
        newGroundMaterial.SetFloat("_Strength", _brushStrength);
        newGroundMaterial.SetFloat("_Size", _brushSize);
        var mask = _splatMap;
        var temp = RenderTexture.GetTemporary(mask.width, mask.height, 0, RenderTextureFormat.ARGBFloat);
        Graphics.Blit(mask, temp);
        Graphics.Blit(temp, mask, newGroundMaterial);
        RenderTexture.ReleaseTemporary(temp);
    }

    public void SetReadyToWork()
    {
        var field = Field;
        isWorking = _terrain.IsAlive() && _splatMap.IsAlive()
            && readyToWork && working
            && field is not null && field.readyToWork && field.unlocked
            && id == field.requiredPlug && field.canContinue;
    }

    public void BeginWorking()
    {
        Debug.Log("Clicked" + name);
        working = !working;
        SetButtonTint(Color.white);
        var field = Field;
        if (field is not null && readyToWork && id == field.requiredPlug)
        {
            field.working = working;
            field.RefreshReadTexture();
        }
        if (working)
        {
            if (hasAnimator) animator?.Play(openAnimationName);
            PlayParticles(true);
            if (field is not null && readyToWork && id != field.requiredPlug)
            {
                PopUpScriptable.PopUpText = "WRONG VEHICLE";
                PopUpScriptable.onCliclEvent += HideMessageOnOk;
            }
            SetButtonTint(ActiveTint);
        }
        else
        {
            if (hasAnimator) animator?.Play(closeAnimationName);
            PlayParticles(false);
            SetButtonTint(Color.white);
        }
        SetReadyToWork();
    }

    public void StopWorking()
    {
        working = false;
        if (hasAnimator && !remorca) animator?.Play(closeAnimationName);
        PlayParticles(false);
        SetButtonTint(Color.white);
        SetReadyToWork();
        var field = Field;
        if (field is not null) field.working = false;
    }

    public void Harvesting() { }

    private void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(FieldTag)) return;
        var field = other.GetComponent<Pamint>();
        var fieldTransform = other.transform;
        if (field is null || fieldTransform.childCount <= 2) return;
        _terrain = fieldTransform.GetChild(2).gameObject;
        field.OnToolEntered(this);
        StopRouteTo(field);
        TakeMaskOf(field);
        field.working = working;
        field.RefreshReadTexture();
        if (id == field.stage && field.stage == 2 && !field.plantPlanted && !field.plantSelected)
        {
            var hud = UIController.Instance;
            if (hud is not null)
            {
                hud.ShowHarvestUI(true);
                hud.currentFarm = field;
            }
        }
        else if (id != field.stage)
        {
            Debug.Log("Wrong vehicle");
        }
        SetReadyToWork();
    }

    /// <summary>A route to this field has arrived: its line would otherwise lie over the ground being worked.</summary>
    private static void StopRouteTo(Pamint field)
    {
        if (!field.gpsObject.IsAlive()) return;
        if (RoadNavigator.Find() is { IsNavigating: true } nav && Vector3.Distance(nav.Target, field.gpsObject.transform.position) < 1f) nav.Stop();
    }

    private void OnTriggerExit(Collider other)
    {
        if (!other.CompareTag(FieldTag)) return;
        var field = other.GetComponent<Pamint>();
        if (field is null) return;
        field.SaveTerrainData();
        // A pass across a field can be shorter than the field's read-back interval: count it as the tool leaves,
        // so the readout (and a stage reaching 90 %) never waits for the next pass.
        if (isWorking && field == Field) field.RefreshReadTexture();
        field.working = false;
        field.OnToolLeft(this);
        // Leaving a neighbour after already entering the next field keeps the field the tool is on.
        if (field != Field) return;
        SetReadyToWork();
        _terrain = null;
        // Tested again without the field: off every field the tool must not paint (a ray could meet other
        // ground and paint this field's mask at that ground's texture coordinate).
        SetReadyToWork();
        var hud = UIController.Instance;
        if (hud is not null)
        {
            hud.ShowHarvestUI(false);
            hud.currentFarm = null;
        }
    }

    /// <summary>The field's current mask and ground material; called on entry and when the field makes a new mask.</summary>
    internal void TakeMaskOf(Pamint field)
    {
        _groundMaterial = field.material;
        _splatMap = field._splatMap;
        if (_groundMaterial.IsAlive()) _groundMaterial.SetTexture("_Splat", _splatMap);
    }

    private void PlayParticles(bool play)
    {
        foreach (var p in workingParticles)
        {
            if (!p.IsAlive()) continue;
            if (play) p.Play();
            else p.Stop();
        }
    }

    private static void SetButtonTint(Color c)
    {
        var image = DrivingControls.Current?.WorkButton.image;
        if (image.IsAlive()) image.color = c;
    }

    private static void HideMessageOnOk()
    {
        var ok = PopUpScriptable.okButton;
        if (!ok.IsAlive()) return;
        ok.onClick.RemoveAllListeners();
        ok.onClick.AddListener(() =>
        {
            if (PopUpScriptable.popUpBox.IsAlive()) PopUpScriptable.popUpBox.SetActive(false);
        });
    }
}
