/*
 * Checks the cockpit's scaling to the window shape and the camera's sway with the plane's
 * attitude. Each test adds the component to a bare object in its own host, steps time forward, and
 * compares the resulting transform within a tolerance.
 */
using System.Numerics;
using Skylark.Engine.Core;
using Skylark.Engine.Mathematics;
using Skylark.Game.CameraSound;
using Skylark.Game.Flight;

namespace Skylark.Game.Tests.CameraSound;

public class CockpitCameraTests
{
    /// <summary>
    /// The scale is a straight line in width over height: from 1.333 to 1.778 it rises by 0.245,
    /// and the same slope gives about 1.425 at 2.5.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1.028f)] // 16:9
    [InlineData(1024, 768, 0.783f)] // 4:3
    [InlineData(1800, 720, 1.425f)] // 2.5:1, beyond the wide end: the line goes on
    public void TheCockpitScalesToTheWindowsShapeOnce(int width, int height, float scale)
    {
        using var t = new TestHost();
        t.Host.Display.SetSize(width, height);
        var scaler = new GameObject("Cockpit").AddComponent<CockpitScaler>();
        t.Step();
        Assert.Equal(new Vector3(scale), scaler.Transform.LocalScale, new ApproxVector(0.001f));
        // The scale is fixed by the first step, so a later resize must leave it alone.
        t.Host.Display.SetSize(800, 800);
        t.Step();
        Assert.Equal(scale, scaler.Transform.LocalScale.X, 0.001f);
    }

    /// <summary>
    /// Below the caps the forward spin is 0.08 per degree of bank, so 10 gives 0.8 and -5 gives
    /// -0.4.
    /// </summary>
    [Theory]
    [InlineData(40f, 0f, 1f, 0f)] // the bank is capped at 25, and its spin at 1
    [InlineData(10f, 0f, 0.8f, 0f)]
    [InlineData(0f, -30f, 0f, -1f)]
    [InlineData(-5f, 3f, -0.4f, 0.4f)]
    public void TheSwayEasesTowardASpinFromBankAndPitchAndTheMountHoldsTheLeanSmall(float bank, float pitch, float spinForward, float spinRight)
    {
        using var t = new TestHost();
        // The plane is only read for its attitude here.
        var planeObj = new GameObject("Plane");
        planeObj.SetActive(false);
        var plane = planeObj.AddComponent<PlaneController>();
        planeObj.Transform.Rotation = Frame.Euler(pitch, 0f, bank);
        var sway = new GameObject("Cockpit Camera").AddComponent(new CockpitCameraSway { Plane = plane }) as CockpitCameraSway;

        t.Host.StepSeconds(0.1);
        // After a tenth of a second the spin may have reached at most 60 % of its target, which
        // rules out a jump straight to it.
        Assert.True(sway!.AngularVelocity.Length() < new Vector2(spinForward, spinRight).Length() * 0.6f + 1e-4f); // eased, not at once
        t.Host.StepSeconds(4);
        Assert.Equal(new Vector3(spinRight, 0f, spinForward), sway.AngularVelocity, new ApproxVector(0.002f));
        float lean = Frame.Angle(Quaternion.Identity, sway.Transform.LocalRotation);
        Assert.InRange(lean, 0f, 7f);
        if (spinForward != 0f)
            Assert.Equal(MathF.Sign(spinForward), MathF.Sign(GameMath.FixDegrees(sway.Transform.LocalEulerAngles.Z))); // it leans with the bank

        sway.Enabled = false;
        // No step comes between, so disabling must itself reset the rotation and velocity at once.
        Assert.Equal(Quaternion.Identity, sway.Transform.LocalRotation);
        Assert.Equal(Vector3.Zero, sway.NewVelocity);
    }

    private sealed class ApproxVector(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        /// <summary>
        /// Values within the tolerance count as equal, so they must share a hash; a constant
        /// guarantees that and leaves the decision to Equals.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
