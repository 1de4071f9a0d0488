namespace Skylark.Game.Services;

/// <summary>One screen of the main banner set while it is built: its number and the characters of its eligible slots.</summary>
public sealed class PromotionSlotGroup
{
    public int ScreenId;
    public List<char> SlotIds = [];
}
