/*
 * Checks three pieces of moving scenery, a cloud, a spinner and an aeroplane, each alone in a bare
 * TestWorld whose time moves only when the test steps it, so positions and animation names can be
 * compared after a known time.
 */
using System.Numerics;
using TambleChef.Game.Menus;
using TambleChef.Tests.Harness;

namespace TambleChef.Tests.Game.Menus;

public class DecorTests
{
    [Fact]
    public void Clouds_drift_left_and_come_back_from_the_right()
    {
        using var t = new TestWorld();
        var cloud = t.Create<CloudMovementController>("Cloud");
        cloud.speed = 60f;
        cloud.Transform.Position = new Vector3(-14.5f, 2, 1);
        t.Step(1);
        // Speed 60 moves the cloud one unit in a step of 1/60 second: -14.5 becomes -15.5, still
        // without a jump.
        Assert.Equal(-15.5f, cloud.Transform.Position.X, 3);
        t.Step(1);
        // The next step finds it too far left and sets x to 15, keeping y and z.
        Assert.Equal(new Vector3(15, 2, 1), cloud.Transform.Position);
    }

    [Fact]
    public void The_spinner_turns_a_hundred_degrees_a_second_clockwise()
    {
        using var t = new TestWorld();
        var spinner = t.Create<Rotate>("Spinner");
        t.AdvanceGameSeconds(0.9);
        var forward = Vector3.Transform(Vector3.UnitX, spinner.Transform.LocalRotation);
        float degrees = MathF.Atan2(forward.Y, forward.X) * 180f / MathF.PI;
        // 0.9 seconds at 100 degrees a second is 90, negative because clockwise. Staying below 180
        // keeps Atan2 from wrapping the angle.
        Assert.Equal(-90f, degrees, 0);
    }

    [Fact]
    public void The_aeroplane_plays_on_off_and_idle_in_turn_while_the_strip_shows_it()
    {
        using var t = new TestWorld();
        var plane = t.Create<AirPlaneAnimationController>("Plane");
        t.Step();
        Assert.Equal("idle", plane.currentAnimation);
        plane.OnScrollValueChange(new Vector2(0.3f, 0));
        t.AdvanceGameSeconds(6);
        Assert.Equal("idle", plane.currentAnimation);
        // Scrolled to 0.3 the plane stayed idle for six seconds; 0.7 brings it into view and
        // starts the cycle.
        plane.OnScrollValueChange(new Vector2(0.7f, 0));
        t.AdvanceGameSeconds(5.2);
        Assert.Equal("on", plane.currentAnimation);
        t.AdvanceGameSeconds(12.2);
        Assert.Equal("off", plane.currentAnimation);
        t.AdvanceGameSeconds(7.2);
        Assert.Equal("idle", plane.currentAnimation);
    }
}
