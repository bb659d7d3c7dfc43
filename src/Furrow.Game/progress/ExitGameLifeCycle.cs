using _Trevane.Scripts.GlobalManager;
using Furrow.Engine;

namespace _Trevane.Scripts.Util;

/// <summary>Lives for the whole run and saves the progress store when the application quits.</summary>
public class ExitGameLifeCycle : Behaviour
{
    private void Awake()
    {
        DontDestroyOnLoad(gameObject);
    }

    private void OnApplicationQuit()
    {
        GameCurrencyManager.SaveGameCurrency();
    }
}
