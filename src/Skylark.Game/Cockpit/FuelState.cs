namespace Skylark.Game.Cockpit;

/// <summary>What the low-fuel indicator shows: enough fuel, low (0.2 of a tank or less) or empty.</summary>
public enum FuelState { Normal = 0, Low = 1, Empty = 2 }
