/*
 * Tests background scene loading and named templates on the runtime of a TestHost. The loading
 * test registers two scenes, lets a coroutine on a surviving object drive the load, and steps
 * frames to see the old scene stay until activation is allowed. The template test registers a
 * factory and checks both the object it builds and the warning for an unknown name.
 */
using System.Collections;
using Skylark.Engine.Core;

namespace Skylark.Engine.Tests.Core;

public class SceneTests : IDisposable
{
    private readonly TestHost _host = new();
    public void Dispose() => _host.Dispose();

    private sealed class Loader : Behaviour
    {
        public readonly List<float> Progress = [];
        public SceneLoad? Load;
        public bool Activate;
        /// <summary>
        /// Activation is switched off before the first yield, so the load cannot finish until the
        /// test sets Activate. The flag is polled once per pass, which lets the test release the
        /// load between steps.
        /// </summary>
        public IEnumerator Run(int index)
        {
            Load = Runtime.Current.LoadSceneAsync(index);
            Load.AllowSceneActivation = false;
            while (!Load.IsDone)
            {
                Progress.Add(Load.Progress);
                if (Activate) Load.AllowSceneActivation = true;
                yield return null;
            }
        }
    }

    [Fact]
    public void AsyncLoadReportsProgressWaitsForActivationAndKeepsSurvivors()
    {
        var rt = _host.Runtime;
        rt.SceneBuilders.Register(0, "first", () => { _ = new GameObject("menu"); });
        rt.SceneBuilders.Register(1, "second", Build);
        rt.LoadScene(0);

        var survivor = new GameObject("survivor");
        rt.DontDestroyOnLoad(survivor);
        var loader = new GameObject("loader").AddComponent<Loader>();
        // The loader must survive too, or its coroutine would go with the old scene.
        rt.DontDestroyOnLoad(loader.GameObject);
        loader.StartCoroutine(loader.Run(1));
        _host.Step(30);

        Assert.NotEmpty(loader.Progress);
        Assert.Equal(0.9f, loader.Progress[^1], 3); // held at 90 % until activation is allowed
        // Pairs each value with the next one, so a single drop in progress fails the test.
        Assert.True(loader.Progress.Zip(loader.Progress.Skip(1)).All(p => p.Second >= p.First));
        Assert.NotNull(GameObject.Find("menu"));

        loader.Activate = true;
        _host.Step(3);
        Assert.True(loader.Load!.IsDone);
        Assert.Null(GameObject.Find("menu"));
        Assert.NotNull(GameObject.Find("level-0"));
        Assert.NotNull(GameObject.Find("survivor"));
    }

    private static IEnumerable<float> Build()
    {
        for (int i = 0; i < 5; i++)
        {
            // The object is made before its fraction is yielded: 0.2 is reported once level-0
            // exists, and 1.0 once level-4 does.
            _ = new GameObject($"level-{i}");
            yield return (i + 1) / 5f;
        }
    }

    [Fact]
    public void TemplatesInstantiateByNameAndMissingOnesWarn()
    {
        var rt = _host.Runtime;
        rt.Templates.Register("crate", () =>
        {
            var root = new GameObject("crate");
            _ = new GameObject("lid", root.Transform);
            return root;
        });
        var a = rt.Templates.Instantiate("crate");
        Assert.NotNull(a);
        Assert.NotNull(a!.Transform.Find("lid"));
        // Capture starts after the successful call, so the warning found can only come from the
        // missing name.
        using var log = Log.Capture();
        Assert.Null(rt.Templates.Instantiate("missing"));
        Assert.True(log.Has(LogLevel.Warning, "missing"));
    }
}
