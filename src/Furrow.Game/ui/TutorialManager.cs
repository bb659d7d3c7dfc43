using Furrow.Engine;
using Orvanta.PopUpSystem;

/// <summary>
/// Shows the tutorial steps one after the other in the pop-up panel, by order from 0. Each press of the
/// panel's close button moves to the next order, and the panel stays up with it; at the first missing order
/// the chain stops and the panel closes.
/// </summary>
public sealed class TutorialManager : Behaviour
{
    public List<Tutorial> tutorials = new();

    private Tutorial? currentTutorial;

    public static TutorialManager? instance;

    static TutorialManager()
    {
        World.WorldReset += _ => instance = null;
    }

    /// <summary>The live manager, found in the loaded scenes on first use; null (logged) when there is none.</summary>
    public static TutorialManager? Instance
    {
        get
        {
            if (instance.IsAlive()) return instance;
            instance = FindObjectOfType<TutorialManager>();
            if (!instance.IsAlive())
            {
                instance = null;
                Debug.Log("There are not tutorial manager");
            }
            return instance;
        }
    }

    /// <summary>The step shown last; null once the chain has run out.</summary>
    public Tutorial? Current => currentTutorial;

    private void Start() => SetNextTutorial(0);

    public void SetNextTutorial(int currentOrder)
    {
        currentTutorial = GetTutorialByOrder(currentOrder);
        if (currentTutorial is null) return;
        var popUp = PopUpSystem.Instance;
        if (popUp is null) return;
        popUp.SetMessage(currentTutorial.explanation)?.Show();
        popUp.SetTitle("WELCOME");
        popUp.closeUiButton?.onClick.RemoveAllListeners();
        popUp.closeUiButton?.onClick.AddListener(() =>
        {
            CompletedTutorial();
            // The next step has just opened the panel again: closing it now would hide every step after the first.
            if (currentTutorial is null) PopUpSystem.Instance?.Hide();
        });
    }

    public Tutorial? GetTutorialByOrder(int Order)
    {
        foreach (var t in tutorials)
            if (t.IsAlive() && t.order == Order) return t;
        return null;
    }

    public void CompletedTutorial()
    {
        if (currentTutorial is null) return;
        SetNextTutorial(currentTutorial.order + 1);
    }

    public void CompletedAllTutorials() { }
}
