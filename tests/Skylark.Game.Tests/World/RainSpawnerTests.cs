/*
 * Activates a rain holder at each of the three strengths and checks which template copy appears,
 * where it hangs and how fast its drops fall. The copy stays under the holder while its particle
 * child is moved out to the root of the world.
 */
using Skylark.Engine.Core;
using Skylark.Engine.Rendering;
using Skylark.Game.World;

namespace Skylark.Game.Tests.World;

public class RainSpawnerTests : IDisposable
{
    private readonly TestHost _host = new();

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData(RainStrength.Soft, "Soft Rain", 600f)]
    [InlineData(RainStrength.Rain, "Rain", 1200f)]
    [InlineData(RainStrength.Heavy, "Heavy Rain", 2000f)]
    public void EachActivationPlacesACopyOfItsTemplateAndLeavesItsPartsInTheWorld(RainStrength level, string template, float dropsPerSecond)
    {
        Skylark.Game.Content.World.SkyBuilder.RegisterTemplates(_host.Runtime);
        var holder = new GameObject("Rain Holder");
        // Kept inactive until the spawner is configured and attached, so that the activation below
        // is what triggers the spawning.
        holder.SetActive(false);
        var spawner = new RainSpawner { RainLevel = level, LocalPosition = new System.Numerics.Vector3(0f, 30f, 0f) };
        holder.AddComponent(spawner);
        holder.SetActive(true);
        _host.Step();

        var copy = level switch { RainStrength.Rain => spawner.Rain, RainStrength.Heavy => spawner.HeavyRain, _ => spawner.SoftRain };
        Assert.NotNull(copy);
        Assert.StartsWith(template, copy!.Name);
        Assert.Same(holder.Transform, copy.Transform.Parent);
        Assert.Equal(30f, copy.Transform.LocalPosition.Y);
        // The copy ends up without children: its drops were detached, which the null parent below
        // confirms.
        Assert.Equal(0, copy.Transform.ChildCount);
        // Single also fails if a second strength had spawned its own drops.
        var drops = _host.Runtime.FindObjects(o => o.Name == "Drops").Single();
        Assert.Null(drops.Transform.Parent);
        Assert.Equal(dropsPerSecond, drops.GetComponent<ParticleSystem>()!.EmissionRate, 1);
    }
}
