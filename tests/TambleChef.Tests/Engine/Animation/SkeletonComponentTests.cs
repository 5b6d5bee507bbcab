/*
 * Checks that SkeletonAnimation components are advanced by the world clock, stop when disabled,
 * hidden or destroyed, and keep their state separate between copies of a template. The tests build
 * small skeleton data, step the world by an exact binary frame and compare track times or the
 * frame numbers of Complete events. Those numbers follow from clip length divided by Frame, so
 * changing either one changes the expected values.
 */
using TambleChef.Engine;
using TambleChef.Engine.Animation;
using TambleChef.Engine.Logging;
using TambleChef.Engine.Objects;

namespace TambleChef.Tests.Engine.Animation;

public class SkeletonComponentTests
{
    private const double Frame = 1.0 / 64; // exact in binary, so cycle ends land on frames

    /// <summary>
    /// "move" lasts 16 frames of 1/64 s and "idle" lasts 32; the exact frame numbers expected below
    /// depend on these lengths.
    /// </summary>
    private static SkeletonData Customer() => new SkeletonData("customer")
        .WithAnimation("move", 0.25f)
        .WithAnimation("idle", 0.5f)
        .WithSkins("1", "2");

    /// <summary>Customer-style wrapper: takes the skeleton's state in Start and counts its completes.</summary>
    private sealed class Wrapper : Behaviour
    {
        public readonly List<string> Completes = new();

        protected override void Start()
        {
            // The state is fetched in Start, on the copy itself, so the handler belongs to that
            // copy's state. Start runs before the animation phase of the same frame, so the first
            // advance is already observed.
            var state = GetComponent<SkeletonAnimation>()!.AnimationState;
            state.Complete += e => Completes.Add(e.Animation + " @" + World.Clock.FrameCount);
        }
    }

    [Fact]
    public void The_world_clock_runs_a_skeleton_only_while_it_is_enabled_on_an_active_object()
    {
        var world = new World(new WorldOptions { ThrowHookExceptions = true });
        using var _ = world.Enter();
        var go = world.CreateObject("customer");
        var skeleton = go.AddComponent<SkeletonAnimation>();
        skeleton.SkeletonData = Customer();
        var entry = skeleton.AnimationState.SetAnimation(0, "idle", true);

        Step(world, 8);
        // 8 frames of 1/64 s make 0.125 s. The next two blocks step 8 frames each with the
        // component disabled or the object inactive, and the time must stay there.
        Assert.Equal(0.125f, entry.TrackTime);

        skeleton.Enabled = false;
        Step(world, 8);
        Assert.Equal(0.125f, entry.TrackTime);

        skeleton.Enabled = true;
        go.SetActive(false);
        Step(world, 8);
        Assert.Equal(0.125f, entry.TrackTime);

        go.SetActive(true);
        Step(world, 8);
        // Time resumes from where it stood: 0.125 + 8/64 = 0.25, with the 16 idle frames in
        // between not caught up.
        Assert.Equal(0.25f, entry.TrackTime);
    }

    [Fact]
    public void A_copy_of_a_template_plays_on_its_own_state_and_its_handlers_point_at_the_copy()
    {
        var world = new World(new WorldOptions { ThrowHookExceptions = true });
        using var _ = world.Enter();
        var template = world.CreateTemplate("customer");
        var skeleton = template.AddComponent<SkeletonAnimation>();
        skeleton.SkeletonData = Customer();
        skeleton.InitialSkin = "2";
        skeleton.StartingAnimation = "move";
        skeleton.StartingLoop = true;
        template.AddComponent<Wrapper>();

        var a = world.Instantiate(template).GetComponent<Wrapper>()!;
        // One frame passes between the two copies, so their cycles end one frame apart and a
        // shared state would show up in the numbers.
        Step(world, 1);
        var b = world.Instantiate(template).GetComponent<Wrapper>()!;
        Step(world, 16);

        var sa = a.GetComponent<SkeletonAnimation>()!;
        var sb = b.GetComponent<SkeletonAnimation>()!;
        Assert.NotSame(sa.AnimationState, sb.AnimationState);
        Assert.NotSame(sa.Skeleton, sb.Skeleton);
        Assert.Equal("2", sb.Skeleton.Skin);
        // The first copy advances from frame 1 and ends its 16-frame cycle in frame 16; the second
        // advances from frame 2 and ends in frame 17, the last one stepped.
        Assert.Equal(new[] { "move @16" }, a.Completes);
        Assert.Equal(new[] { "move @17" }, b.Completes);

        // The template itself is never on the clock.
        Assert.Null(skeleton.AnimationState.GetCurrent(0));
        // Two copies are counted, while the template that also carries the component is not.
        Assert.Equal(2, world.Animations.Count);

        sb.Skeleton.ScaleX = -1;
        Assert.Equal(1, sa.Skeleton.ScaleX);
    }

    [Fact]
    public void A_skeleton_destroyed_during_the_frame_fires_no_more_events()
    {
        var world = new World(new WorldOptions { ThrowHookExceptions = true });
        using var _ = world.Enter();
        var go = world.CreateObject("customer");
        var skeleton = go.AddComponent<SkeletonAnimation>();
        skeleton.SkeletonData = Customer();
        var completes = 0;
        skeleton.AnimationState.Complete += _ => completes++;
        skeleton.SetAnimation("move", true);

        // 15 frames stop one short of the 16-frame cycle, so a skeleton that survived Destroy
        // would complete in the very next step.
        Step(world, 15);
        EngineObject.Destroy(go);
        Step(world, 40);
        Assert.Equal(0, completes);
        Assert.Equal(0, world.Animations.Count);
    }

    [Fact]
    public void Unknown_names_land_in_the_world_log()
    {
        // Hook exceptions are left at the default here, since a wrong name is expected to be
        // logged as an error and not thrown.
        var world = new World();
        using var _ = world.Enter();
        var skeleton = world.CreateObject("bin").AddComponent<SkeletonAnimation>();
        skeleton.SkeletonData = new SkeletonData("trash").WithAnimation("on", 0.5f);
        skeleton.SetAnimation("off", false);
        skeleton.Skeleton.SetSkin("3");
        Assert.True(world.Log.Contains(LogLevel.Error, "off"));
        Assert.True(world.Log.Contains(LogLevel.Error, "3"));
        Assert.Null(skeleton.AnimationState.GetCurrent(0));
    }

    private static void Step(World world, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            world.Step(Frame);
        }
    }
}
