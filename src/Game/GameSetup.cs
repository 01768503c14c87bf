using Engine;
using Engine.Content;
using Vesk.Helpers;

namespace Vesk;

/// <summary>What every host runs once its engine runtime exists, before the game's scenes load.</summary>
public static class GameSetup
{
    public static void Initialize()
    {
        ContentTypes.RegisterAssembly(typeof(GameSetup).Assembly);
        GameLayers.Define();
        ThreadingUtility.MainThreadInitialize();
    }
}
