/*
 * Checks the static PoolManager by registering a counting factory for "X" and comparing builds
 * with requests. A name must be in NamesToPool before init, which fills its pool with three
 * inactive objects; make then takes from the pool and killGameObject gives back to it. Names that
 * are not pooled are built on request and destroyed on return.
 */
using Skylark.Engine.Core;
using Skylark.Game.World;

namespace Skylark.Game.Tests.World;

public class PoolManagerTests : IDisposable
{
    private readonly TestHost _host = new();
    /// <summary>
    /// Counts runs of the "X" factory, which tells a fresh build from a spare that was handed out.
    /// </summary>
    private int _built;

    public PoolManagerTests() =>
        _host.Runtime.Templates.Register("X", () => { _built++; return new GameObject("X"); });

    public void Dispose() => _host.Dispose();

    private static int Holders() => Runtime.Current.FindObjects(o => o.Name == PoolManager.HolderName).Count;

    [Fact]
    public void WithNothingPooledRequestsBuildAndReturnsDestroy()
    {
        PoolManager.init();
        // A second init must not add another holder object.
        PoolManager.init();
        Assert.Equal(1, Holders());
        var x = PoolManager.make("X");
        Assert.NotNull(x);
        Assert.Equal(1, _built);
        PoolManager.killGameObject(x, false);
        Assert.True(x!.IsDestroyed);
    }

    [Fact]
    public void PooledNamesHandOutSparesAndKeepTheLastAsPattern()
    {
        PoolManager.NamesToPool.Add("X");
        PoolManager.init();
        var pool = PoolManager.pooledObjects[0];
        Assert.Equal(3, pool.Count);
        Assert.All(pool, o => Assert.Equal("X_POOL", o!.Name));
        Assert.All(pool, o => Assert.False(o!.ActiveSelf));

        // Spares are taken from index 1, because pool[0] stays behind as the pattern.
        var second = pool[1];
        var a = PoolManager.make("X");
        Assert.Same(second, a);
        Assert.Equal("X", a!.Name);
        Assert.True(a.ActiveSelf);
        Assert.Null(a.Transform.Parent);
        Assert.Equal(2, pool.Count);

        PoolManager.make("X");
        Assert.Single(pool);
        // Filling the pool may run the factory too, so the count is compared with its value just
        // before the request.
        int before = _built;
        var copy = PoolManager.make("X");
        Assert.Equal(before + 1, _built);
        Assert.Single(pool);
        Assert.NotSame(pool[0], copy);
        Assert.Equal("X", copy!.Name);
    }

    [Fact]
    public void ReturnsRefillUpToTheLimitThenDestroy()
    {
        PoolManager.NamesToPool.Add("X");
        PoolManager.init();
        var pool = PoolManager.pooledObjects[0];
        var taken = PoolManager.make("X")!;
        PoolManager.killGameObject(taken, false);
        Assert.Equal(3, pool.Count);
        Assert.Equal("X_REPOOL", taken.Name);
        Assert.False(taken.ActiveSelf);
        PoolManager.killGameObject(taken, false); // already pooled: nothing happens
        Assert.Equal(3, pool.Count);

        // Built straight from the template, this object never left the pool. With three already
        // held there is no room, so returning it destroys it.
        var fourth = _host.Runtime.Templates.Instantiate("X")!;
        PoolManager.killGameObject(fourth, false);
        Assert.True(fourth.IsDestroyed);

        using var log = Log.Capture();
        PoolManager.killGameObject(null, false);
        Assert.True(log.Has(LogLevel.Warning, "passed a null object"));

        // Copied first, since clearing the pools must not take away the references needed to check
        // the destruction.
        var spares = pool.ToList();
        PoolManager.clearPools();
        Assert.Empty(PoolManager.pooledObjects);
        Assert.All(spares, s => Assert.True(s!.IsDestroyed));
    }

    [Fact]
    public void ADisabledPoolHandsOutPlaceholders()
    {
        // Set before init, which then creates no holder; make answers with a placeholder and
        // leaves the factory alone.
        PoolManager.disableMe = true;
        PoolManager.init();
        Assert.Equal(0, Holders());
        Assert.Equal(PoolManager.DisabledName, PoolManager.make("X")!.Name);
        Assert.Equal(0, _built);
    }
}
