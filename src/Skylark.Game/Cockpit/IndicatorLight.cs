using Skylark.Engine.Core;
using Skylark.Engine.UI;

namespace Skylark.Game.Cockpit;

/// <summary>
/// A lamp of the cockpit. Its off face is shown while the lamp is dark and hidden while it is lit; the lit face,
/// when there is one, shows the other way round. A flashing lamp swaps the two every half period.
/// </summary>
public class IndicatorLight : Behaviour
{
    /// <summary>The dark face; the widget on the lamp's own object unless set.</summary>
    public UiWidget? OffFace;
    /// <summary>The glowing face (optional).</summary>
    public UiWidget? LitFace;
    public bool FlashIsActive;
    /// <summary>Seconds between swaps while flashing.</summary>
    public float FlashHalfPeriod = 1f;
    public float FlashCounter;

    private UiWidget? Face => OffFace ??= GetComponent<UiWidget>();

    /// <summary>Whether the lamp shows lit at this moment.</summary>
    public bool IsLit => Face is { Visible: false };

    protected override void Awake()
    {
        if (Face == null) Log.Warning("Failed to find renderer for IndicatorLight!", this);
    }

    /// <summary>Stops any flashing and shows the lamp lit or dark.</summary>
    public void SetLight(bool state)
    {
        if (Face == null) return;
        FlashIsActive = false;
        FlashCounter = 0f;
        ShowLit(state);
    }

    /// <summary>Starts flashing with a half period of <paramref name="halfPeriod"/> seconds, carrying on from where the count is.</summary>
    public void SetFlashing(float halfPeriod)
    {
        if (Face == null) return;
        FlashIsActive = true;
        FlashHalfPeriod = halfPeriod;
    }

    protected override void Update()
    {
        if (!FlashIsActive || Face == null) return;
        FlashCounter += Time.DeltaTime;
        if (FlashCounter < FlashHalfPeriod) return;
        ShowLit(!IsLit);
        FlashCounter = 0f;
    }

    private void ShowLit(bool lit)
    {
        Face!.Visible = !lit;
        if (LitFace != null) LitFace.Visible = lit;
    }
}
