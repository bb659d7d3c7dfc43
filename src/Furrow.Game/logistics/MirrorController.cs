using Furrow.Engine;
using Furrow.Engine.UI;

/// <summary>
/// The mirror button: each press shows the next mirror stage: left mirror, right mirror, both, none.
/// The mirror views are HUD images of the driven vehicle's mirror cameras.
/// </summary>
public class MirrorController : Behaviour
{
    public const string MirrorCameraTag = "MirrorCamera";

    public static readonly Color OnTint = new(1f, 1f, 1f, 1f);
    public static readonly Color OffTint = new(0.6320754f, 0.6320754f, 0.6320754f, 1f);

    public GameObject?[] mirrors = Array.Empty<GameObject?>();
    public GameObject[] mirrorCameraObjects = Array.Empty<GameObject>();
    public Camera?[] mirrorCameras = Array.Empty<Camera?>();
    public int stage;
    public Image? mirrorButton;

    private void Start()
    {
        mirrorCameraObjects = GameObject.FindGameObjectsWithTag(MirrorCameraTag);
    }

    public void ShowMirrors()
    {
        switch (stage)
        {
            case 0: Only(0); stage = 1; Tint(OffTint); break;
            case 1: Only(1); stage = 2; Tint(OffTint); break;
            case 2: SetAll(true); stage = 3; Tint(OffTint); break;
            case 3: SetAll(false); stage = 0; Tint(OnTint); break;
        }
    }

    private void Only(int index)
    {
        SetAll(false);
        if (index < mirrors.Length && mirrors[index].IsAlive()) mirrors[index]!.SetActive(true);
    }

    private void SetAll(bool on)
    {
        foreach (var m in mirrors) if (m.IsAlive()) m.SetActive(on);
    }

    private void Tint(Color c)
    {
        if (mirrorButton.IsAlive()) mirrorButton.color = c;
    }
}
