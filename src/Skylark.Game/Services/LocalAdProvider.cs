using Skylark.Engine.Core;

namespace Skylark.Game.Services;

/// <summary>
/// The desktop's advertising service: no network, no third party. An advert "loads" after a short real-time
/// delay and shows the maker's own promotion art; an advert without a unit id fails to load, as a request the
/// service refused would. The notifications are those the advert manager attaches to.
/// </summary>
public abstract class LocalAd
{
    /// <summary>Seconds of real time an advert takes to load.</summary>
    public const float LoadDelay = 1.5f;

    public string UnitId { get; }
    public bool IsLoaded { get; private set; }
    public bool IsLoading => _loadsAt >= 0;
    public event Action<string>? FailedToLoad;

    private double _loadsAt = -1;
    private string? _failure;

    protected LocalAd(string unitId) => UnitId = unitId ?? "";

    public void Load()
    {
        IsLoaded = false;
        _failure = UnitId.Trim().Length == 0 ? "No fill: no ad unit id is set" : null;
        _loadsAt = Time.RealtimeSinceStartup + (_failure == null ? LoadDelay : 0f);
    }

    /// <summary>Finishes a load whose time has come (called every frame by the advert manager).</summary>
    public void Tick(double now)
    {
        if (_loadsAt < 0 || now < _loadsAt) return;
        _loadsAt = -1;
        if (_failure != null)
        {
            FailedToLoad?.Invoke(_failure);
            return;
        }
        IsLoaded = true;
        OnLoaded();
    }

    protected abstract void OnLoaded();
}

/// <summary>The banner advert at the top of the screen.</summary>
public sealed class LocalBannerAd(string unitId, Action<bool> showView) : LocalAd(unitId)
{
    public bool IsShown { get; private set; }
    public event Action? Loaded;
    public event Action? Closed;

    protected override void OnLoaded() => Loaded?.Invoke();

    public void Show()
    {
        if (!IsLoaded) return;
        IsShown = true;
        showView(true);
    }

    public void Hide()
    {
        IsShown = false;
        showView(false);
    }

    public void Close()
    {
        Hide();
        Closed?.Invoke();
    }
}

/// <summary>The full-screen advert between the brief and the flight, with its close button.</summary>
public sealed class LocalInterstitialAd(string unitId, Action<bool> showView) : LocalAd(unitId)
{
    public bool IsShown { get; private set; }
    public event Action? Closed;
    public event Action<string>? FailedToShow;

    protected override void OnLoaded() { }

    public void Show()
    {
        if (!IsLoaded)
        {
            FailedToShow?.Invoke("the advert has not loaded");
            return;
        }
        IsShown = true;
        showView(true);
    }

    /// <summary>The close button: the advert is used up.</summary>
    public void Close()
    {
        if (!IsShown) return;
        IsShown = false;
        showView(false);
        Closed?.Invoke();
    }
}
