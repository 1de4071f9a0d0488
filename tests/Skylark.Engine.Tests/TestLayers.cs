namespace Skylark.Engine.Tests;

/// <summary>Layer numbers the engine tests put their objects on (the game names its own).</summary>
public static class TestLayers
{
    public const int Water = 4;
    public const int Plane = 8;
    public const int Buildings = 9;
    public const int Terrain = 10;
}
