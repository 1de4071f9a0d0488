/*
 * Exercises the static TemplatePool from filling to clearing, with a counting factory behind the
 * template "X". Init reads NamesToPool and Disabled, so both are set before it. Make and Return
 * then move objects between the world and the pool, and the tests follow them by name, active
 * state and count.
 */
using Skylark.Engine.Core;
using Skylark.Game.World;

namespace Skylark.Game.Tests.World;

public class TemplatePoolTests : IDisposable
{
    private readonly TestHost _host = new();
    /// <summary>
    /// Rises whenever the template's factory runs, so an unchanged count means that nothing was
    /// built.
    /// </summary>
    private int _built;

    public TemplatePoolTests() =>
        _host.Runtime.Templates.Register("X", () => { _built++; return new GameObject("X"); });

    public void Dispose() => _host.Dispose();

    private static int Holders() => Runtime.Current.FindObjects(o => o.Name == TemplatePool.HolderName).Count;

    [Fact]
    public void WithNothingPooledRequestsBuildAndReturnsDestroy()
    {
        TemplatePool.Init();
        // Init may be called again without creating a second holder.
        TemplatePool.Init();
        Assert.Equal(1, Holders());
        var x = TemplatePool.Make("X");
        Assert.NotNull(x);
        Assert.Equal(1, _built);
        // "X" was never listed for pooling, so there is no pool to take it back and it is
        // destroyed at once.
        TemplatePool.Return(x);
        Assert.True(x!.IsDestroyed);
    }

    [Fact]
    public void PooledNamesHandOutSparesAndKeepTheLastAsPattern()
    {
        TemplatePool.NamesToPool.Add("X");
        TemplatePool.Init();
        var pool = TemplatePool.PooledObjects[0];
        Assert.Equal(3, pool.Count);
        Assert.All(pool, o => Assert.Equal("X_POOL", o!.Name));
        Assert.All(pool, o => Assert.False(o!.ActiveSelf));

        // Remembered before the request, as Make removes the object from the list. Index 0 is
        // passed over because it is the pattern.
        var second = pool[1];
        var a = TemplatePool.Make("X");
        Assert.Same(second, a);
        Assert.Equal("X", a!.Name);
        Assert.True(a.ActiveSelf);
        Assert.Null(a.Transform.Parent);
        Assert.Equal(2, pool.Count);

        TemplatePool.Make("X");
        Assert.Single(pool);
        int before = _built;
        // With one object left, Make builds a new one instead of giving the pattern away, so the
        // pool still holds one.
        var copy = TemplatePool.Make("X");
        Assert.Equal(before + 1, _built);
        Assert.Single(pool);
        Assert.NotSame(pool[0], copy);
        Assert.Equal("X", copy!.Name);
    }

    [Fact]
    public void ReturnsRefillUpToTheLimitThenDestroy()
    {
        TemplatePool.NamesToPool.Add("X");
        TemplatePool.Init();
        var pool = TemplatePool.PooledObjects[0];
        var taken = TemplatePool.Make("X")!;
        TemplatePool.Return(taken);
        Assert.Equal(3, pool.Count);
        Assert.Equal("X_REPOOL", taken.Name);
        Assert.False(taken.ActiveSelf);
        // The check must come before the limit: a pooled object returned again is neither added
        // twice nor destroyed as surplus.
        TemplatePool.Return(taken); // already pooled: nothing happens
        Assert.Equal(3, pool.Count);

        // Made outside the pool to be one more than the three it holds, so Return destroys it.
        var fourth = _host.Runtime.Templates.Instantiate("X")!;
        TemplatePool.Return(fourth);
        Assert.True(fourth.IsDestroyed);

        using var log = Log.Capture();
        TemplatePool.Return(null);
        Assert.True(log.Has(LogLevel.Warning, "passed a null object"));

        // The list is emptied by clearing, so the spares are copied out to be examined afterwards.
        var spares = pool.ToList();
        TemplatePool.ClearPools();
        Assert.Empty(TemplatePool.PooledObjects);
        Assert.All(spares, s => Assert.True(s!.IsDestroyed));
    }

    [Fact]
    public void ADisabledPoolHandsOutPlaceholders()
    {
        // With pooling disabled, Make still returns an object, a placeholder with a fixed name, so
        // callers get no null and no template is built.
        TemplatePool.Disabled = true;
        TemplatePool.Init();
        Assert.Equal(0, Holders());
        Assert.Equal(TemplatePool.DisabledName, TemplatePool.Make("X")!.Name);
        Assert.Equal(0, _built);
    }
}
