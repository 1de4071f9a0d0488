/*
 * Builds a self-contained demo scene in code: a lit 3D backdrop first, then two anchored UI cards
 * and a toast over it. Build is the entry point; it calls BuildWorld and BuildUi, which create
 * their objects through small helpers for shapes, cards, headings and text. After that the scene
 * is driven by components left on the objects: tweens move the needle, glow and toast, GallerySpin
 * turns the cube, and GalleryAnimator rewrites the progress bar and radial ring. Button and slider
 * handlers are closures over labels made in the same method.
 */
using System.Numerics;
using Skylark.Engine.Core;
using Skylark.Engine.Input;
using Skylark.Engine.Rendering;
using Skylark.Engine.UI;
using Skylark.Game.Content;

namespace Skylark.Game.Dev;

/// <summary>
/// The widget gallery (--scene gallery): every UI widget kind, markup samples, tweens, a slider, a progress
/// bar and buttons, over a small lit scene with fog and a sky. It is where the look of the engine is checked.
/// </summary>
public static class GalleryScene
{
    public const string Name = "gallery";

    private static readonly Color Ink = Color.FromHex("0E1622");
    private static readonly Color PanelColor = new(0.075f, 0.105f, 0.155f, 0.88f);
    private static readonly Color Accent = Color.FromHex("F2B84B");
    private static readonly Color Sky = Color.FromHex("5FB6F0");
    private static readonly Color Muted = Color.FromHex("9AA8B8");

    /// <summary>A light haze close in, so the small scene fades into the sky.</summary>
    public static readonly SceneEnvironment Environment = new(Color.FromHex("CFDAE2"), 30f, 220f,
        Color.FromHex("9FB3C8"), Color.FromHex("59544B"), new Vector3(38f, -35f, 0f), 0.95f);

    public static void Build()
    {
        BuildWorld();
        BuildUi();
    }

    // ---------- the 3D backdrop ----------

    private static GameObject Shape(string name, Mesh mesh, Material mat, Vector3 pos, Vector3? euler = null, Transform? parent = null)
    {
        var o = new GameObject(name, parent);
        // With a parent, the position and angles are local to it, which lets the aeroplane's parts
        // be laid out around its own origin; without one they are world values. A null euler
        // leaves the rotation untouched.
        if (parent != null) { o.Transform.LocalPosition = pos; if (euler is Vector3 le) o.Transform.LocalEulerAngles = le; }
        else { o.Transform.Position = pos; if (euler is Vector3 e) o.Transform.EulerAngles = e; }
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        // Callers pass one Material to several shapes, so editing its colour in BuildWorld changes
        // them together: red, for instance, covers the cube, the plane's nose and its fin.
        r.SharedMaterial = mat;
        return o;
    }

    private static void BuildWorld()
    {
        // Apply hands back the sun object, whose direction is needed below to place the lens
        // flare.
        var sunObj = Environment.Apply();

        var camObj = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        var cam = camObj.AddComponent<Camera>();
        cam.FieldOfView = 42f;
        cam.FarClip = 500f;
        camObj.Transform.Position = new Vector3(0f, 3.4f, -11f);
        camObj.Transform.LookAt(new Vector3(0f, 1.1f, 0f));

        var flare = new GameObject("Sun Flare");
        // Forward is the way the light travels, so its negative points back towards the sun. At
        // 400 units the flare stays within the camera's far clip of 500; keep it so when changing
        // either number.
        flare.Transform.Position = -sunObj.Transform.Forward * 400f;
        var lf = flare.AddComponent<LensFlare>();
        lf.Texture = SpriteAtlas.Default.Texture;
        lf.UvRect = UvOf("glow");
        lf.Size = 0.25f;

        var grass = new Material(ShaderKind.Lit, "grass") { Color = Color.FromHex("6F8F52") };
        Shape("Ground", MeshBuilder.Plane(500f, 500f, 25), grass, Vector3.Zero);
        var runway = new Material(ShaderKind.Lit, "runway") { Color = Color.FromHex("4A4E54") };
        // The slab is 0.04 thick and centred at 0.02, so it lies on the ground with its top at
        // 0.04. The stripes below are 0.05 thick at 0.03, so their tops reach 0.055 and do not
        // share a plane with the paving, which would flicker.
        Shape("Runway", MeshBuilder.Cube(new Vector3(5f, 0.04f, 120f)), runway, new Vector3(0f, 0.02f, 40f));
        var paint = new Material(ShaderKind.Lit, "paint") { Color = Color.FromHex("E9ECEF") };
        for (int i = 0; i < 10; i++)
            Shape("Stripe", MeshBuilder.Cube(new Vector3(0.25f, 0.05f, 3f)), paint, new Vector3(0f, 0.03f, 6f + i * 9f));
        var sea = new Material(ShaderKind.Water, "sea") { Color = Color.FromHex("2E6A88") };
        // Raised 0.01 above the ground so the two flat surfaces do not coincide, yet still below
        // the runway's top at 0.04. It spans z 95 to 255, so the runway, which ends at z 100, runs
        // slightly into it.
        Shape("Sea", MeshBuilder.Plane(500f, 160f, 16), sea, new Vector3(0f, 0.01f, 175f));

        var red = new Material(ShaderKind.Lit, "red") { Color = Color.FromHex("D2503F") };
        var white = new Material(ShaderKind.Lit, "white") { Color = Color.FromHex("EEF1F4") };
        var blue = new Material(ShaderKind.Lit, "blue") { Color = Color.FromHex("3D74BE") };
        var cube = Shape("Cube", MeshBuilder.Cube(1.3f), red, new Vector3(-2.3f, 0.65f, 0.5f), new Vector3(0f, 30f, 0f));
        // Replaces the component's default of 30; at 20 degrees per second a full turn takes 18
        // seconds.
        cube.AddComponent<GallerySpin>().DegreesPerSecond = 20f;
        Shape("Sphere", MeshBuilder.Sphere(0.75f, 24, 32), blue, new Vector3(2.4f, 0.75f, 0.5f));

        // A small high-wing plane parked on the runway's edge, nose to the left.
        var plane = new GameObject("Plane");
        plane.Transform.Position = new Vector3(0f, 1.25f, 2.5f);
        plane.Transform.EulerAngles = new Vector3(-4f, 240f, 0f);
        var t = plane.Transform;
        // Parts are placed in the plane's local space with the nose along +Z, and the 90 degree
        // pitch lays the upright cylinder along that axis. It reaches from -1.6 to 1.6; the nose
        // cone (0.6 long at 1.9) and the tail cone (1.0 long at -2.1) start exactly there, so a
        // new length means moving both.
        Shape("Fuselage", MeshBuilder.Cylinder(0.34f, 3.2f), white, Vector3.Zero, new Vector3(90f, 0f, 0f), t);
        Shape("Nose", MeshBuilder.Cone(0.34f, 0.6f), red, new Vector3(0f, 0f, 1.9f), new Vector3(90f, 0f, 0f), t);
        Shape("Tailcone", MeshBuilder.Cone(0.34f, 1.0f), white, new Vector3(0f, 0f, -2.1f), new Vector3(-90f, 0f, 0f), t);
        Shape("Wing", MeshBuilder.Cube(new Vector3(4.6f, 0.08f, 0.8f)), white, new Vector3(0f, 0.36f, 0.3f), null, t);
        // The fuselage radius is 0.34 and this strip's outer face lies at 0.33 + 0.025 = 0.355, so
        // it shows just proud of the side instead of being buried in it.
        Shape("Stripe", MeshBuilder.Cube(new Vector3(0.05f, 0.12f, 3.0f)), blue, new Vector3(0.33f, 0f, -0.1f), null, t);
        Shape("Stripe", MeshBuilder.Cube(new Vector3(0.05f, 0.12f, 3.0f)), blue, new Vector3(-0.33f, 0f, -0.1f), null, t);
        Shape("Stabiliser", MeshBuilder.Cube(new Vector3(1.6f, 0.06f, 0.45f)), white, new Vector3(0f, 0.05f, -2.35f), null, t);
        Shape("Fin", MeshBuilder.Cube(new Vector3(0.06f, 0.75f, 0.55f)), red, new Vector3(0f, 0.4f, -2.35f), null, t);
        Shape("Wheel", MeshBuilder.Cylinder(0.16f, 0.1f), runway, new Vector3(0.55f, -0.55f, 0.2f), new Vector3(0f, 0f, 90f), t);
        Shape("Wheel", MeshBuilder.Cylinder(0.16f, 0.1f), runway, new Vector3(-0.55f, -0.55f, 0.2f), new Vector3(0f, 0f, 90f), t);
        Shape("Wheel", MeshBuilder.Cylinder(0.12f, 0.08f), runway, new Vector3(0f, -0.6f, 1.5f), new Vector3(0f, 0f, 90f), t);

        var sparkles = new GameObject("Beacon");
        sparkles.Transform.Position = new Vector3(-1.6f, 0.35f, 4.2f);
        var ps = sparkles.AddComponent<ParticleSystem>();
        ps.Texture = SpriteAtlas.Default.Texture;
        ps.UvRect = UvOf("glow");
        ps.Additive = true;
        ps.EmissionRate = 10f;
        ps.StartLifetime = 2.4f;
        ps.StartSpeed = 0.45f;
        ps.StartSize = 0.6f;
        ps.Spread = 0.25f;
        ps.StartColor = new Color(0.85f, 0.88f, 0.92f, 0.35f);
        // An immediate burst, so the beacon is not empty at first. At 10 particles a second living
        // 2.4 seconds it settles around 24, of which this gives half. It comes after the settings
        // so the burst is made with them.
        ps.Emit(12);

        var sign = new GameObject("Sign");
        sign.Transform.Position = new Vector3(0f, 3.1f, 6f);
        var tm = sign.AddComponent<TextMesh>();
        tm.Text = "[b]SKYLARK[/b]";
        tm.CharacterSize = 0.55f;
        tm.Color = Color.FromHex("FFFFFF");
    }

    private static Skylark.Engine.Mathematics.Rect UvOf(string sprite)
    {
        var atlas = SpriteAtlas.Default;
        // The name must exist in the atlas: the ! does no check, so a missing sprite would fail at
        // the first read of s below.
        var s = atlas.Get(sprite)!;
        float w = atlas.Texture.Width, h = atlas.Texture.Height;
        // Turns a pixel rectangle measured from the top into 0 to 1 texture coordinates measured
        // from the bottom, hence the flip of Y. In an atlas 256 high, a sprite at Y 32 with height
        // 64 gets 1 - 96/256 = 0.625 as its lower edge and 0.25 as its height.
        return new Skylark.Engine.Mathematics.Rect(s.X / w, 1f - (s.Y + s.Height) / h, s.Width / w, s.Height / h);
    }

    // ---------- the UI ----------

    /// <summary>A card: its face and shadow are siblings of the contents, so the face's translucency does not fade them.</summary>
    private static UiPanel Card(UiRoot root, string name, Vector2 centre, Vector2 size, UiAnchor anchor)
    {
        var holder = Ui.Panel(root, name, Vector2.Zero, size);
        holder.Anchor = anchor;
        holder.AnchorOffset = centre;
        // The shadow is 60 larger than the card, 30 on each side, and dropped by 8, so it shows 22
        // above and 38 below. Shadow and face take depths 0 and 1; contents need 2 or more to
        // appear in front.
        Ui.Sprite(holder, "shadow", new Vector2(0, -8), size + new Vector2(60, 60), new Color(0, 0, 0, 0.5f), depth: 0, UiSpriteType.Sliced);
        Ui.Sprite(holder, "panel", Vector2.Zero, size, PanelColor, depth: 1, UiSpriteType.Sliced);
        return holder;
    }

    private static void Heading(Component parent, string text, Vector2 at)
    {
        var l = Ui.Label(parent, text, at, 15f, Accent, depth: 3, TextAlignment.Left);
        // The left-middle pivot makes the text start at the given point. The rule starts 120
        // further right, which is all the room a heading has, and its 204 length ends it at the
        // card's 28 unit right margin.
        l.Pivot = new Vector2(0f, 0.5f);
        var rule = Ui.Sprite(parent, "white", at + new Vector2(120f, 0f), new Vector2(204f, 1.5f), Accent.WithAlpha(0.35f), depth: 3);
        rule.Pivot = new Vector2(0f, 0.5f);
    }

    private static UiLabel Text(Component parent, string text, Vector2 at, float size, Color color, int depth = 3)
    {
        var l = Ui.Label(parent, text, at, size, color, depth, TextAlignment.Left);
        // The top-left pivot makes the given point the upper left corner, so extra lines grow
        // downwards. Headings are centred on theirs instead, so equal y values do not line up the
        // two.
        l.Pivot = new Vector2(0f, 1f);
        return l;
    }

    private static void BuildUi()
    {
        var root = Ui.Root();

        // Title, top left; build tag, top right.
        var title = Ui.Label(root, "[b]Skylark[/b]  [9AA8B8]Widget gallery[-]", Vector2.Zero, 30f, Color.White, depth: 10, TextAlignment.Left);
        // Pivot and anchor name the same corner, so the offset below reads directly as a margin:
        // 36 in from the left and 26 down. The tag mirrors this at the top right.
        title.Pivot = new Vector2(0f, 1f);
        title.Anchor = UiAnchor.TopLeft;
        title.AnchorOffset = new Vector2(36f, -26f);
        title.Effect = UiLabelEffect.Shadow;
        title.EffectColor = new Color(0, 0, 0, 0.45f);
        var tag = Ui.Label(root, "UI TOOLKIT  ·  1280 × 720 LAYOUT", Vector2.Zero, 14f, Color.White.WithAlpha(0.85f), depth: 10, TextAlignment.Right);
        tag.Pivot = new Vector2(1f, 1f);
        tag.Anchor = UiAnchor.TopRight;
        tag.AnchorOffset = new Vector2(-38f, -36f);
        tag.Effect = UiLabelEffect.Shadow;

        BuildMarkupCard(root);
        BuildControlsCard(root);
        BuildToast(root);
    }

    private static void BuildMarkupCard(UiRoot root)
    {
        var size = new Vector2(380f, 540f);
        // The offset goes to the card's centre, so half the size is added to the wanted margins:
        // 36 + 190 = 226 across and -88 - 270 = -358 down. The top edge is then 88 below the
        // screen's, clear of the title.
        var card = Card(root, "Markup", new Vector2(36f + size.X / 2f, -88f - size.Y / 2f), size, UiAnchor.TopLeft);
        // Coordinates run from the card's centre with y upwards, so the first row is at (-162,
        // 236). From here y is a running cursor: changing one step shifts all the rows after it.
        float left = -size.X / 2f + 28f, y = size.Y / 2f - 34f;
        Heading(card, "MARKUP", new Vector2(left, y));
        y -= 28f;
        Text(card, "Plain text in the label's colour.", new Vector2(left, y), 18f, Color.White);
        y -= 34f;
        Text(card, "[FF6B5B]Red[-], [7BD88F]green[-] and [5FB6F0]blue[-] runs.", new Vector2(left, y), 18f, Color.White);
        y -= 34f;
        Text(card, "[F2B84B]Nested [FFFFFF]white[-] back to amber[-].", new Vector2(left, y), 18f, Color.White);
        y -= 34f;
        Text(card, "Regular and [b]bold[/b] in one line.", new Vector2(left, y), 18f, Color.White);
        y -= 34f;
        Text(card, "Tinted [c][FFFFFF]untinted[-][/c] tinted", new Vector2(left, y), 18f, Color.FromHex("8FD3FF"));
        y -= 42f;
        Text(card, "[b]Line breaks[/b]\nThe second line.\nAnd a third, [9AA8B8]quieter[-].", new Vector2(left, y), 18f, Color.White);
        y -= 100f;

        var msg = Ui.Sprite(card, "panel_flat", new Vector2(0f, y - 30f), new Vector2(size.X - 48f, 64f), new Color(0.02f, 0.03f, 0.05f, 0.55f), depth: 2, UiSpriteType.Sliced);
        // The middle of the message box's left edge, taken from its width, so the red bar and the
        // warning text follow if the box is resized.
        var msgAt = new Vector2(-msg.Width / 2f, y - 30f);
        Ui.Sprite(card, "white", msgAt + new Vector2(8f, 0f), new Vector2(4f, 44f), Color.FromHex("FF5A4A"), depth: 3);
        var warn = Text(card, "[FF5A4A]The cabin door must be locked\nbefore increasing throttle![-]", msgAt + new Vector2(22f, 22f), 16f, Color.White);
        warn.Effect = UiLabelEffect.Outline;
        warn.EffectColor = new Color(0, 0, 0, 0.5f);
        warn.EffectDistance = new Vector2(1f, 1f);
        y -= 90f;

        Heading(card, "ICONS", new Vector2(left, y));
        y -= 44f;
        string[] icons = ["lock", "star", "check", "cross", "arrow", "pointer", "plane"];
        // Paired with icons by index, so it needs at least as many entries or the loop throws.
        // Seven icons at a pitch of 47 just fill the row; an eighth would overrun the margin.
        Color[] tints = [Muted, Accent, Color.FromHex("7BD88F"), Color.FromHex("FF6B5B"), Sky, Color.White, Color.White];
        for (int i = 0; i < icons.Length; i++)
            Ui.Sprite(card, icons[i], new Vector2(left + 20f + i * 47f, y), new Vector2(38f, 38f), tints[i], depth: 3);
    }

    private static void BuildControlsCard(UiRoot root)
    {
        var size = new Vector2(380f, 540f);
        var card = Card(root, "Controls", new Vector2(-36f - size.X / 2f, -88f - size.Y / 2f), size, UiAnchor.TopRight);
        float left = -size.X / 2f + 28f, y = size.Y / 2f - 34f;
        Heading(card, "BUTTONS", new Vector2(left, y));
        y -= 48f;
        // Created before the buttons because both click handlers capture it and overwrite its
        // text; the latest click wins.
        var status = Text(card, "[9AA8B8]Press a button[-]", new Vector2(left + 170f, y - 58f), 15f, Color.White);
        var fly = Ui.Button(card, "Fly", new Vector2(left + 78f, y), new Vector2(150f, 50f), Color.FromHex("3D8BD9"), depth: 3);
        fly.Clicked += () => status.Text = "[7BD88F]Cleared for take-off[-]";
        var logbook = Ui.Button(card, "Logbook", new Vector2(left + 244f, y), new Vector2(150f, 50f), Color.FromHex("56657A"), depth: 3);
        logbook.Clicked += () => status.Text = "[F2B84B]Opening the logbook[-]";
        y -= 66f;
        // The caption is left empty because the padlock and label are added as children, with
        // offsets measured from the button's centre: the label sits 12 to the right to make room
        // for the icon.
        var locked = Ui.Button(card, "", new Vector2(left + 78f, y), new Vector2(150f, 40f), Color.FromHex("56657A"), depth: 3);
        locked.IsEnabled = false;
        Ui.Sprite(locked, "lock", new Vector2(-46f, 0f), new Vector2(22f, 22f), Color.White.WithAlpha(0.8f), depth: 4);
        Ui.Label(locked, "Level 7", new Vector2(12f, 0f), 17f, Color.White.WithAlpha(0.8f), depth: 4);
        y -= 50f;

        Heading(card, "SLIDER", new Vector2(left, y));
        y -= 40f;
        var volume = Ui.Slider(card, new Vector2(left + 140f, y), new Vector2(280f, 12f), 0.6f, depth: 3);
        var volumeText = Ui.Label(card, "60 %", new Vector2(left + 310f, y), 16f, Color.White, depth: 3, TextAlignment.Right);
        volumeText.Pivot = new Vector2(1f, 0.5f);
        // The value runs from 0 to 1 and is shown as a whole percentage, 0.6 giving 60. The
        // handler also writes the game's sound volume setting, so dragging here has an effect
        // beyond the gallery. The label's starting text is typed by hand and must match the
        // slider's starting value.
        volume.ValueChanged += v => { volumeText.Text = $"{MathF.Round(v * 100f)} %"; UiSettings.SoundVolume = v; };
        y -= 38f;
        var steps = Ui.Slider(card, new Vector2(left + 140f, y), new Vector2(280f, 12f), 0.5f, depth: 3);
        steps.NumberOfSteps = 5;
        steps.FillColor = Accent;
        Text(card, "[9AA8B8]5 steps[-]", new Vector2(left + 290f, y + 9f), 13f, Color.White);
        y -= 42f;

        Heading(card, "PROGRESS", new Vector2(left, y));
        y -= 34f;
        var loading = Ui.ProgressBar(card, new Vector2(left + 162f, y), new Vector2(324f, 16f), 0.35f, depth: 3);
        loading.FillColor = Color.FromHex("7BD88F");
        var percent = Text(card, "Loading 35 %", new Vector2(left, y - 16f), 14f, Color.FromHex("C9D4DF"));
        y -= 56f;

        Heading(card, "SPRITES", new Vector2(left, y));
        y -= 62f;
        var gauge = Ui.Sprite(card, "gauge", new Vector2(left + 48f, y), new Vector2(92f, 92f), Color.White, depth: 3);
        var needle = Ui.Sprite(gauge, "needle", Vector2.Zero, new Vector2(7f, 42f), Accent, depth: 4);
        // The pivot sits near the needle's foot, so the rotation tween swings it about the gauge's
        // hub rather than its own middle.
        needle.Pivot = new Vector2(0.5f, 0.06f);
        var swing = needle.GameObject.AddComponent<TweenRotation>();
        // Sweeps 240 degrees through upright, then PingPong brings it back the same way instead of
        // jumping to the start.
        swing.From = new Vector3(0f, 0f, 120f);
        swing.To = new Vector3(0f, 0f, -120f);
        swing.Duration = 2.4f;
        swing.Style = TweenStyle.PingPong;
        swing.Ease = TweenEase.EaseInOut;

        var dial = Ui.Sprite(card, "ring", new Vector2(left + 165f, y), new Vector2(82f, 82f), Color.White.WithAlpha(0.16f), depth: 3);
        var radial = Ui.Sprite(card, "ring", new Vector2(left + 165f, y), new Vector2(82f, 82f), Sky, depth: 4);
        // Filled mode makes FillAmount decide how much of the ring is drawn; GalleryAnimator sets
        // it as it runs. The faint ring beneath has the same place and size and shows the undrawn
        // part as a track.
        radial.Type = UiSpriteType.Filled;
        radial.FillDirection = UiFillDirection.Radial360;
        _ = dial;
        var radialText = Ui.Label(card, "72", new Vector2(left + 165f, y), 22f, Color.White, depth: 5);

        var glow = Ui.Sprite(card, "glow", new Vector2(left + 276f, y), new Vector2(104f, 104f), Accent.WithAlpha(0.7f), depth: 3);
        var pulse = glow.GameObject.AddComponent<TweenScale>();
        pulse.From = new Vector3(0.75f);
        pulse.To = new Vector3(1.1f);
        pulse.Duration = 1.2f;
        pulse.Style = TweenStyle.PingPong;
        // A child of the glow, so it pulses along with the glow's scale.
        Ui.Sprite(glow, "star", Vector2.Zero, new Vector2(40f, 40f), Color.White, depth: 4);

        // The references are assigned after the component is added, which is why its fields are
        // nullable and checked before use.
        var anim = card.GameObject.AddComponent<GalleryAnimator>();
        anim.Loading = loading;
        anim.LoadingText = percent;
        anim.Radial = radial;
        anim.RadialText = radialText;
    }

    private static void BuildToast(UiRoot root)
    {
        var holder = Ui.Panel(root, "Toast", Vector2.Zero, new Vector2(520f, 58f), depth: 20);
        // The anchor positions the holder while the tween moves the face inside it, so the two do
        // not compete for one position.
        holder.Anchor = UiAnchor.Bottom;
        holder.AnchorOffset = new Vector2(0f, 50f);
        var face = Ui.Sprite(holder, "panel", Vector2.Zero, new Vector2(520f, 58f), new Color(0.07f, 0.1f, 0.15f, 0.92f), depth: 20, UiSpriteType.Sliced);
        Ui.Sprite(face, "check", new Vector2(-228f, 0f), new Vector2(28f, 28f), Color.FromHex("7BD88F"), depth: 21);
        var l = Ui.Label(face, "Landing gear [b]down[/b] and locked  ·  [9AA8B8]tweened in[-]", new Vector2(-200f, 0f), 18f, Color.White, depth: 21, TextAlignment.Left);
        l.Pivot = new Vector2(0f, 0.5f);
        var slide = face.GameObject.AddComponent<TweenPosition>();
        // The holder's centre is 50 above the screen's bottom, so the face starts centred 90 below
        // it; being 58 high, it is wholly out of sight.
        slide.From = new Vector3(0f, -140f, 0f);
        slide.To = Vector3.Zero;
        slide.Duration = 0.7f;
        slide.Delay = 0.2f;
        slide.Ease = TweenEase.EaseOut;
        // Applies the starting position at once; otherwise the toast could show at its resting
        // place during the 0.2 second delay. The fade below is reset for the same reason.
        slide.ResetToBeginning();
        var fade = face.GameObject.AddComponent<TweenAlpha>();
        fade.From = 0f;
        fade.To = 1f;
        fade.Duration = 0.5f;
        fade.Delay = 0.2f;
        fade.ResetToBeginning();
    }
}

/// <summary>Keeps the gallery's bars and dials moving, and lets Escape leave it.</summary>
public sealed class GalleryAnimator : Behaviour
{
    public UiProgressBar? Loading;
    public UiLabel? LoadingText;
    public UiSprite? Radial;
    public UiLabel? RadialText;

    protected override void Update()
    {
        // Real time rather than game time, so the bars keep moving whatever the game clock does.
        // Values are computed from the clock, not accumulated, so a slow frame causes no drift.
        float t = Time.RealtimeSinceStartup;
        if (Loading != null)
        {
            // The bracket swings between 0 and 1, so v eases from 0.35 to 0.95 and back in about 9
            // seconds. At t = 0 the cosine is 1 and v is 0.35, the value the bar was built with.
            float v = 0.35f + 0.6f * (0.5f - 0.5f * MathF.Cos(t * 0.7f));
            Loading.Value = v;
            if (LoadingText != null) LoadingText.Text = $"Loading {MathF.Round(v * 100f)} %";
        }
        if (Radial != null)
        {
            // Swings between 0.52 and 0.92 around the 72 first shown in the label, over about 7
            // seconds.
            Radial.FillAmount = 0.72f + 0.2f * MathF.Sin(t * 0.9f);
            if (RadialText != null) RadialText.Text = $"{MathF.Round(Radial.FillAmount * 100f)}";
        }
        // Outside the null checks, so leaving works even with no widgets assigned. It ends the
        // whole run, not just this scene.
        if (Input.BackPressed) Runtime.Current.Quit();
    }
}

/// <summary>Turns its object about the world's up axis.</summary>
public sealed class GallerySpin : Behaviour
{
    public float DegreesPerSecond = 30f;

    /// <summary>
    /// Scaling by the frame time keeps the speed independent of frame rate: 20 degrees per second
    /// at 60 frames is a third of a degree each. The turn is about the world axis, so a tilted
    /// object would still spin around the vertical.
    /// </summary>
    protected override void Update() => Transform.Rotate(Vector3.UnitY, DegreesPerSecond * Time.DeltaTime, relativeToSelf: false);
}
