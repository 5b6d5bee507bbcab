/*
 * Checks that the result of a port call reaches the game inside a frame, in its MainThread phase,
 * by running a TestWorld on fake ports whose queue the world itself drains.
 */
using TambleChef.Engine;
using TambleChef.Engine.Ports.Fakes;
using TambleChef.Tests.Harness;

namespace TambleChef.Tests.Engine;

public class PortCompletionTests
{
    [Fact]
    public void A_port_completion_lands_in_the_next_frames_main_thread_phase()
    {
        var fakes = new FakePorts();
        fakes.Http.Route("GET", "/ping", FakeHttpResponse.Ok("pong"));
        using var t = new TestWorld(ports: fakes.Ports);
        Assert.Same(fakes.Ports.MainThread, t.World.MainThread);

        var op = fakes.Ports.Http.Get("http://host/ping");
        Assert.False(op.IsDone); // nothing from outside lands between frames

        // None marks "not run yet"; the posted action overwrites it with the phase it runs in.
        FramePhase seenIn = FramePhase.None;
        fakes.Ports.MainThread.Post(() => seenIn = t.World.Phase);
        t.Step();

        Assert.True(op.IsDone);
        Assert.Equal("pong", op.Text);
        Assert.Equal(FramePhase.MainThread, seenIn);
    }
}
