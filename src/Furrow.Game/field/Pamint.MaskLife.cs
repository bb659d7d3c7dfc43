using System.Diagnostics.CodeAnalysis;
using Furrow.Engine;

namespace Orvanta.FarmData;

// The life of the mask: the tools standing on the field (a stage change hands them the new mask and lets go of
// the old one), and whether the readable copy still mirrors the mask (so it need not be read back again).
public partial class Pamint
{
    private readonly List<DrawTracks> _toolsOn = new();

    internal IReadOnlyList<DrawTracks> ToolsOn => _toolsOn;

    internal void OnToolEntered(DrawTracks tool)
    {
        if (!_toolsOn.Contains(tool)) _toolsOn.Add(tool);
    }

    internal void OnToolLeft(DrawTracks tool) => _toolsOn.Remove(tool);

    /// <summary>
    /// A fresh empty mask for the next stage. The tools on the field paint the new one from now on; the old one
    /// (16 MiB here and its copy on the graphics card) is destroyed once no tool anywhere still holds it.
    /// </summary>
    [MemberNotNull(nameof(_splatMap))]
    private void ReplaceMask()
    {
        var old = _splatMap;
        _splatMap = NewMask();
        _toolsOn.RemoveAll(t => !t.IsAlive());
        foreach (var t in _toolsOn) t.TakeMaskOf(this);
        if (old is null || !old.IsAlive() || StillHeld(old)) return;
        if (ReferenceEquals(_savedMask, old)) _savedMask = null;
        Destroy(old);
    }

    /// <summary>After a reset the field wants another tool: the tools on it test again whether they may paint.</summary>
    private void RetestTools()
    {
        foreach (var t in _toolsOn) if (t.IsAlive()) t.SetReadyToWork();
    }

    /// <summary>A tool on some field still paints this mask. A tool off every field keeps a stale reference it never uses.</summary>
    private static bool StillHeld(RenderTexture mask)
    {
        foreach (var t in FindObjectsOfType<DrawTracks>())
            if (t._terrain.IsAlive() && ReferenceEquals(t._splatMap, mask)) return true;
        return false;
    }

    private void OnDestroy()
    {
        if (_splatMap.IsAlive() && !StillHeld(_splatMap)) Destroy(_splatMap);
    }

    // The readable copy mirrors this mask at this version, and has not been written since.
    private RenderTexture? _readableOf;
    private int _readableMaskVersion, _readableVersion;

    private bool ReadableMirrorsMask()
        => saveTex is not null && saveTex.IsAlive() && _splatMap is not null && ReferenceEquals(_readableOf, _splatMap)
           && _readableMaskVersion == _splatMap.Version && _readableVersion == saveTex.Version;

    private void RememberReadableOf(RenderTexture? mask)
    {
        _readableOf = mask;
        _readableMaskVersion = mask?.Version ?? 0;
        _readableVersion = saveTex?.Version ?? 0;
    }

    /// <summary>The readable copy of a mask known to be empty: cleared, not read back (which would fill 16 MiB first).</summary>
    private void ClearReadable()
    {
        if (saveTex is null || !saveTex.IsAlive() || saveTex.width != MaskSize || saveTex.height != MaskSize || saveTex.format != TextureFormat.RGB24)
            saveTex = new Texture2D(MaskSize, MaskSize, TextureFormat.RGB24, false);
        else
        {
            saveTex.GetPixelData().Clear();
            saveTex.Apply();
        }
        RememberReadableOf(_splatMap);
    }

    /// <summary>The mask already holds the field's image on disk (this field wrote or read it last): no decode needed.</summary>
    private bool MaskHoldsImage()
        => _splatMap is not null && ReferenceEquals(_savedMask, _splatMap) && _savedMaskVersion == _splatMap.Version
           && WorkedAreaImage.StillHolds(WorkedAreaFile, _savedStamp);
}
