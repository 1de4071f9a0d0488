using System.Text.Json.Nodes;

namespace Skylark.Game.Services;

/// <summary>
/// One slot of the cross-promotion document, read once: its screen (the second-to-last character of "slotid"),
/// its own character (the last), the store link ("adurl"), the banner image ("imgurl") and how many members the
/// slot object has.
/// </summary>
public readonly record struct PromotionSlot(int Screen, char SlotChar, string AdUrl, string ImageUrl, int MemberCount)
{
    /// <summary>The slot, or null with the reason when the entry is not a slot the banners can use.</summary>
    public static PromotionSlot? Read(JsonNode? node, out string? problem)
    {
        problem = null;
        if (node is not JsonObject o) { problem = "it is not an object"; return null; }
        string? id = Text(o, "slotid"), ad = Text(o, "adurl"), img = Text(o, "imgurl");
        if (id == null || ad == null || img == null) { problem = "\"slotid\", \"adurl\" or \"imgurl\" is missing or not valid text"; return null; }
        if (id.Length < 2 || id[^2] is < '1' or > '9') { problem = $"its slot id \"{id}\" names no screen from 1 to 9"; return null; }
        return new PromotionSlot(id[^2] - '0', id[^1], ad, img, o.Count);
    }

    /// <summary>The member's text; null when it is missing, not a text, or not valid text (an unpaired "\ud800" escape).</summary>
    private static string? Text(JsonObject o, string name)
    {
        if (!o.TryGetPropertyValue(name, out var v) || v is not JsonValue jv) return null;
        try
        {
            return jv.TryGetValue<string>(out var s) ? s : null;
        }
        catch (InvalidOperationException)
        {
            return null;
        }
    }
}
