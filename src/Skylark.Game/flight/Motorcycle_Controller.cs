using Skylark.Engine.Audio;
using Skylark.Engine.Core;

namespace Skylark.Game.Flight;

/// <summary>
/// The plane controller. This first cut carries only what the game shell reads (its instance, its engine
/// and wind sources, the crash and ground flags, and its start-up registration with the level manager);
/// the flight model grows here.
/// </summary>
public class Motorcycle_Controller : Behaviour
{
    public static Motorcycle_Controller? Instance;
    static Motorcycle_Controller() => Runtime.RegisterStaticReset(() => Instance = null);

    public AudioSource? engineSource;
    public AudioSource? windSource;
    public bool crashed;
    public bool isControllable;
    public bool hasLeftGround;
    public bool onGround = true;

    protected override void Awake() => Instance = this;

    protected override void Start()
    {
        var levels = Missions.Menu_LevelSelect_NGUI.Instance;
        if (levels is { has_selected_one_level: false })
        {
            // A plane left in a scene before any level was chosen is a stray.
            Instance = null;
            Destroy(Transform.Parent != null ? Transform.Parent.GameObject : GameObject);
            return;
        }
        levels?.RegisterBikeDidLoad();
        levels?.RegisterLevelDidLoad();
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }
}
