using System.Numerics;
using Skylark.Engine.Core;
using Skylark.Engine.UI;
using Skylark.Game.Shell;

namespace Skylark.Game.Services;

/// <summary>
/// One cross-promotion banner: banner number <see cref="BannerId"/> of the main set (one per screen) or of the
/// back-screen set. It keeps its picture while its set is rebuilt and takes the new one once the set is ready; a
/// tap opens the banner's store link. Until it has a picture it draws nothing and takes no taps.
/// </summary>
public class PromotionBanner : Behaviour, ITapHandler
{
    /// <summary>The store's web page of an app, after the store's web address.</summary>
    public const string StorePagePath = "/store/apps/details?id=";
    /// <summary>Where the screens leave room for the main banner at the top of the intro menu.</summary>
    public const string IntroSlotName = "Banner Slot";
    /// <summary>The main banner's room at the top of the intro menu when the menu leaves no slot for it.</summary>
    public static readonly Vector2 DefaultIntroSize = new(352, 88);

    /// <summary>Banner number, counted from 1.</summary>
    public int BannerId = 1;
    /// <summary>A banner of the back screen's set, else of the main set.</summary>
    public bool Backscreen;
    public bool TextureSet;
    public UiTexture? SelfTexture;
    public float StoredLastBannerUpdateTime;
    /// <summary>The room the banner has; a picture of another shape is fitted inside it, centred.</summary>
    public Vector2 Box;

    protected override void Awake()
    {
        SelfTexture ??= GetComponent<UiTexture>();
        if (SelfTexture != null)
        {
            if (Box == Vector2.Zero) Box = SelfTexture.Size;
            SelfTexture.AcceptsInput = true;
            SelfTexture.Visible = false;
        }
    }

    protected override void Start()
    {
        if (!TextureSet) LoadTexture();
    }

    protected override void Update()
    {
        var m = CrossPromotionManager.Instance;
        if (m != null && TextureSet && (Backscreen ? m.BackscreenLastUpdated : m.MainLastUpdated) > StoredLastBannerUpdateTime)
            TextureSet = false;
        if (!TextureSet) LoadTexture();
    }

    private bool SetReady(CrossPromotionManager m) => Backscreen ? m.BackscreenReady : m.MainReady;

    public void LoadTexture()
    {
        var m = CrossPromotionManager.Instance;
        if (m == null || !SetReady(m)) return;
        var texture = m.GetAdTexture(BannerId, Backscreen);
        if (texture == null || SelfTexture == null) return;
        SelfTexture.Texture = texture;
        SelfTexture.Size = Fit(Box, texture.Width, texture.Height);
        SelfTexture.Visible = true;
        StoredLastBannerUpdateTime = Time.SinceStart;
        TextureSet = true;
    }

    /// <summary>The largest size of the picture's shape that fits the box.</summary>
    public static Vector2 Fit(Vector2 box, int width, int height)
    {
        if (width <= 0 || height <= 0 || box.X <= 0 || box.Y <= 0) return box;
        float scale = MathF.Min(box.X / width, box.Y / height);
        return new Vector2(width * scale, height * scale);
    }

    public void OnTap()
    {
        var m = CrossPromotionManager.Instance;
        if (m == null || !SetReady(m)) return;
        string link = m.GetAdUrl(BannerId, Backscreen) ?? "";
        string label = link.Replace(StoreLinks.StoreWebAddress + StorePagePath, "", StringComparison.Ordinal);
        m.Analytics?.LogEvent("XBN Clicks", m.BundleId + (Backscreen ? " (backscreen)" : " (main)"), label, 0);
        if (link.Length > 0) StoreLinks.OpenLink(link);
    }

    /// <summary>A banner widget of the given size under <paramref name="parent"/>.</summary>
    public static PromotionBanner Create(Component parent, string name, Vector2 position, Vector2 size, int bannerId, bool backscreen, int depth)
    {
        var tex = Ui.Add<UiTexture>(parent, name, position, size, depth);
        return (PromotionBanner)tex.GameObject.AddComponent(new PromotionBanner { BannerId = bannerId, Backscreen = backscreen, SelfTexture = tex, Box = size });
    }

    /// <summary>
    /// The intro menu's main banner: in the screens' "Banner Slot" when the menu has one, else along the top of
    /// the menu itself.
    /// </summary>
    public static PromotionBanner PlaceInIntroMenu(GameObject introMenu, int depth = 14)
    {
        var slot = FindChild(introMenu.Transform, IntroSlotName);
        var slotWidget = slot?.GameObject.GetComponent<UiWidget>();
        var size = slotWidget is { Width: > 1f, Height: > 1f } ? slotWidget.Size : DefaultIntroSize;
        var banner = Create((Component?)slot ?? introMenu.Transform, "Promotion Banner", Vector2.Zero, size, 1, false, depth);
        if (slot == null)
        {
            banner.SelfTexture!.Anchor = UiAnchor.Top;
            banner.SelfTexture.AnchorOffset = new Vector2(0, -DefaultIntroSize.Y / 2f - 12f);
        }
        return banner;
    }

    private static Transform? FindChild(Transform t, string name)
    {
        for (int i = 0; i < t.ChildCount; i++)
        {
            var c = t.GetChild(i);
            if (c.GameObject.Name == name) return c;
            if (FindChild(c, name) is { } found) return found;
        }
        return null;
    }
}
