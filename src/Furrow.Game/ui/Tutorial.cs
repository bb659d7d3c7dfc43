using Furrow.Engine;

/// <summary>One explanation of the tutorial chain; it joins the scene's manager when it is created.</summary>
public sealed class Tutorial : Behaviour
{
    public int order;
    public string explanation = "";

    private void Awake() => TutorialManager.Instance?.tutorials.Add(this);
}
