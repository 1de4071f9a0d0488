namespace Skylark.Game.Missions;

/// <summary>What a settings slider controls.</summary>
public enum SliderSetting { Sound, Quality }
