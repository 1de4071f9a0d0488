using System.Globalization;
using System.Numerics;
using Skylark.Engine.Core;
using Skylark.Engine.Rendering;
using Skylark.Game.Content;
using Skylark.Game.World;

namespace Skylark.Game.Dev;

/// <summary>
/// The game scene seen from fixed places, without the menus but for view-menu (--scene view-sky and the others): for looking at the
/// world and measuring it. Every two seconds it logs the frame times (median and 99th percentile, with --uncapped
/// they are the drawing's own) and the triangles the main camera draws.
/// </summary>
public static class WorldViewScene
{
    public const int FirstBuildIndex = 160;

    /// <summary>The places: a scene name, the eye and the point looked at.</summary>
    public static readonly (string Name, Func<(Vector3 Eye, Vector3 Target)> Place)[] Views =
    [
        ("view-menu", () => (GameScene.MenuCameraPosition, GameScene.MenuCameraTarget)),
        ("view-sky", () => OnRunway("SKY")),
        ("view-hmr", () => OnRunway("HMR")),
        ("view-approach", () => OnApproach("SKY", 3000f)),
        ("view-cruise", () => (new Vector3(-2500f, 1500f, 2500f), new Vector3(1500f, 700f, 16500f))),
        ("view-mountain", () => (new Vector3(6500f, 1350f, -6500f), new Vector3(14200f, 900f, -11000f))),
        // Down at the open sea from a few hundred metres, as the view from behind the plane sees it.
        ("view-sea", () => (new Vector3(-2500f, 420f, 2500f), new Vector3(-2100f, 0f, 3300f))),
        // Straight up at the sky: what a frame costs without the world, to measure the others against.
        ("view-up", () => (new Vector3(0f, 2000f, 0f), new Vector3(0f, 4000f, 1f))),
    ];

    public static IEnumerable<string> Names => Views.Select(v => v.Name);

    public static void Register(Runtime rt)
    {
        for (int i = 0; i < Views.Length; i++)
        {
            var place = Views[i].Place;
            rt.SceneBuilders.Register(FirstBuildIndex + i, Views[i].Name, () => Build(place));
        }
    }

    private static IEnumerable<float> Build(Func<(Vector3 Eye, Vector3 Target)> place)
    {
        foreach (float p in GameScene.Build()) yield return p;
        var (eye, target) = place();
        bool menu = eye == GameScene.MenuCameraPosition;
        new GameObject("World View").AddComponent(new WorldView { Eye = eye, Target = target, KeepMenus = menu });
    }

    /// <summary>Just before a runway's end A, a little above it, looking down its length past its number.</summary>
    private static (Vector3, Vector3) OnRunway(string code)
    {
        var a = AirportList.ByCode(code);
        var eye = a.Threshold(false) - a.Along * 25f + new Vector3(0f, 6f, 0f);
        return (eye, a.Threshold(false) + a.Along * 700f + new Vector3(0f, 1f, 0f));
    }

    /// <summary>On the 3° glide path <paramref name="distance"/> metres before a runway's end A.</summary>
    private static (Vector3, Vector3) OnApproach(string code, float distance)
    {
        var a = AirportList.ByCode(code);
        var threshold = a.Threshold(false);
        return (threshold - a.Along * distance + new Vector3(0f, distance * MathF.Tan(3f * MathF.PI / 180f), 0f), threshold + a.Along * 300f);
    }

    private sealed class WorldView : Behaviour
    {
        public Vector3 Eye, Target;
        /// <summary>The menu view keeps the menus on, to measure the title screen as the player sees it.</summary>
        public bool KeepMenus;
        private readonly List<float> _frames = [];
        private readonly List<Renderer> _visible = [];

        protected override void LateUpdate()
        {
            var cam = Camera.Main;
            if (cam == null) return;
            // The menus stay out of the picture; the main camera's rig stands at the place.
            if (!KeepMenus && Runtime.Current.FindComponents<Transform>().FirstOrDefault(t => t.GameObject.Name == "UI Root") is { } ui) ui.GameObject.SetActive(false);
            var rig = cam.Transform.Root;
            rig.Position = Eye;
            rig.LookAt(Target);
            if (Time.FrameCount > 30) _frames.Add(Time.UnscaledDeltaTime * 1000f);
            if (_frames.Count < 120) return;
            _frames.Sort();
            RenderWorld.Current.Cull(cam, _visible);
            long triangles = _visible.OfType<MeshRenderer>().Sum(r => (long)(r.Mesh?.TriangleCount ?? 0));
            Log.Info(string.Create(CultureInfo.InvariantCulture,
                $"World view: frame median {_frames[_frames.Count / 2]:0.0} ms, 99th percentile {_frames[(int)(_frames.Count * 0.99f)]:0.0} ms; {triangles} triangles in {_visible.Count} renderers"));
            var largest = _visible.OfType<MeshRenderer>().Where(r => r.Mesh != null).GroupBy(r => r.GameObject.Name)
                .Select(g => (g.Key, Triangles: g.Sum(r => r.Mesh!.TriangleCount), Count: g.Count())).OrderByDescending(g => g.Triangles).Take(6);
            Log.Info("World view: the most triangles in " + string.Join(", ", largest.Select(g => $"{g.Key} ×{g.Count} {g.Triangles}")));
            _frames.Clear();
        }
    }
}
