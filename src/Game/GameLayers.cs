using Engine.Content;

namespace Vesk;

/// <summary>
/// The game's object layers. Content names them ("layer": "Obstacle"); numeric layer masks in
/// content (for instance the flock's obstacle mask) are built from these numbers.
/// </summary>
public static class GameLayers
{
    public const int Default = 0;
    public const int Player = 1;
    public const int Follower = 2;
    public const int Obstacle = 3;
    public const int Portal = 4;
    public const int Collectible = 5;

    public static void Define()
    {
        LayerNames.Define(Default, "Default");
        LayerNames.Define(Player, "Player");
        LayerNames.Define(Follower, "Follower");
        LayerNames.Define(Obstacle, "Obstacle");
        LayerNames.Define(Portal, "Portal");
        LayerNames.Define(Collectible, "Collectible");
    }
}
