using Skylark.Engine.Core;

namespace Skylark.Game.Shell;

/// <summary>The game's own render and physics layers.</summary>
public static class GameLayers
{
    public const int Water = 4;
    /// <summary>The player's plane; cameras inside the cockpit leave it out.</summary>
    public const int Plane = 8;
    public const int Buildings = 9;
    public const int Terrain = 10;
    public const int Cockpit = 11;
    public const int Effects = 12;

    /// <summary>Names the layers so that masks and look-ups by name find them.</summary>
    public static void Define()
    {
        Layers.Define(Water, "Water");
        Layers.Define(Plane, "Plane");
        Layers.Define(Buildings, "Buildings");
        Layers.Define(Terrain, "Terrain");
        Layers.Define(Cockpit, "Cockpit");
        Layers.Define(Effects, "Effects");
    }
}
