using Engine;
using Vesk.Helpers;

namespace Vesk;

/// <summary>What every host runs once its engine runtime exists, before the game's scenes load.</summary>
public static class GameSetup
{
    public static void Initialize()
    {
        ThreadingUtility.MainThreadInitialize();
    }
}
