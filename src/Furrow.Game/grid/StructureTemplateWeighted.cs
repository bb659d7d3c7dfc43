using Furrow.Engine;

/// <summary>A model and how likely it is to be picked against the others of its list.</summary>
[Serializable]
public struct StructureTemplateWeighted
{
    public Prefab modelTemplate;
    public float weight;

    public StructureTemplateWeighted(Prefab modelTemplate, float weight)
    {
        this.modelTemplate = modelTemplate;
        this.weight = weight;
    }
}
