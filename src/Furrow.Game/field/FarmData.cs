using Furrow.Engine;

namespace Orvanta.FarmData;

/// <summary>Ground textures by stage, made as an asset.</summary>
public class FarmData : DataAsset
{
    public Texture? stage0Texture;
    public Texture? stage1Texture;
    public Texture? stage2Texture;
}
