/*
 * Pins the order in which a world runs its frame phases, updates its objects and calls the
 * lifecycle hooks. Probe components append to a shared list as the hooks fire, and the tests
 * compare that list with an exact sequence, so an extra, missing or moved call fails. Objects are
 * wired up between steps, because their logs must be set before the first hook that writes to
 * them.
 */
using System.Collections;
using System.Numerics;
using TambleChef.Engine;
using TambleChef.Engine.Animation;
using TambleChef.Engine.Input;
using TambleChef.Engine.Objects;
using TambleChef.Engine.Scenes;
using TambleChef.Engine.Timing;
using TambleChef.Engine.Tweening;
using TambleChef.Tests.Harness;

namespace TambleChef.Tests.Engine;

public class FrameOrderTests
{
    private sealed class Journal
    {
        public readonly List<string> Lines = new();

        /// <summary>
        /// The phase is read at the moment of the call, so a line records both what ran and which
        /// phase ran it.
        /// </summary>
        public void Add(string what) => Lines.Add(what + "@" + World.Current.Phase);
    }

    private sealed class Probe : TapTarget
    {
        public Journal Journal = null!;

        protected override void Start() => Journal.Add("start");

        protected override void Update()
        {
            // The probe is created after two steps, so frame 3 is the first and only frame in
            // which it can update here.
            if (Time.FrameCount == 3)
            {
                Journal.Add("update");
            }
        }

        protected override void OnApplicationPause(bool paused) => Journal.Add("pause");

        protected override void OnTapDown() => Journal.Add("tap");

        protected override void OnDestroy() => Journal.Add("destroy");

        public IEnumerator Body()
        {
            // Yielding first makes the journal line come from the resumed part, which runs in the
            // Routines phase and not inside StartRoutine.
            yield return null;
            Journal.Add("routine");
        }
    }

    [Fact]
    public void Every_phase_runs_in_its_fixed_place_within_one_frame()
    {
        using var t = new TestWorld();
        var journal = new Journal();
        t.Register("Level", scene => journal.Add("scene built"));

        // Frame 1 requests the load; it completes in the scene phase of frame 3, the frame observed here.
        t.World.MainThread.Post(() => t.World.Scenes.LoadAdditive("Level"));
        t.Step();
        t.Step();

        // From here to the step, work is queued for several phases in an order that differs from
        // the expected one, so the result cannot come from the order of requests.
        var probe = t.Create<Probe>("probe");
        probe.Journal = journal;
        // The collider gives the tap queued at the world's origin something to hit.
        probe.GameObject.AddComponent<BoxCollider2D>();
        probe.StartRoutine(probe.Body());
        t.World.MainThread.Post(() => journal.Add("main thread"));
        t.World.Pause();
        t.Input.QueueTapWorld(Vector2.Zero);
        t.World.Delay(0f, () => journal.Add("delayed call"));
        // The 1 ms delay runs out within the observed frame, but the object is removed only at its
        // end, so the hooks before that still run.
        EngineObject.Destroy(probe.GameObject, 0.001f);
        var tweenStepped = false;
        Tweens.Float(null, 0f, 1f, 10f, Ease.Linear, _ =>
        {
            // Only the first step is journaled, so the expected list does not depend on how often
            // the tween calls back.
            if (!tweenStepped)
            {
                tweenStepped = true;
                journal.Add("tween step");
            }
        });
        var hero = t.Create<SkeletonAnimation>("hero");
        hero.SkeletonData = new SkeletonData("hero").WithAnimation("idle", 1f);
        hero.AnimationState.Start += _ => journal.Add("animation start");
        hero.SetAnimation("idle", true);

        t.Step();

        Assert.Equal(
            new[]
            {
                "main thread@MainThread", "pause@AppEvents", "scene built@SceneOperations", "start@Start", "tap@Input",
                "update@Update", "routine@Routines", "delayed call@DelayedCalls", "tween step@Tweens", "animation start@Animation",
                "destroy@EndOfFrame",
            },
            journal.Lines);
    }

    private sealed class Orderly : Behaviour
    {
        public List<string> Log = null!;

        protected override void Update() => Log.Add(Name);
    }

    [Fact]
    public void Update_runs_persistent_objects_first_then_scenes_in_load_order_depth_first()
    {
        using var t = new TestWorld();
        var log = new List<string>();
        // The log is assigned after Create returns. That is early enough because Orderly writes
        // only in Update, which waits for the step.
        Orderly Make(string name, Transform? parent = null)
        {
            var o = t.Create<Orderly>(name, parent);
            o.Log = log;
            return o;
        }

        t.Register("Second", _ =>
        {
            var root = Make("s2-root");
            Make("s2-child", root.Transform);
        });

        var first = Make("s1-a");
        Make("s1-a-child", first.Transform);
        Make("s1-b");
        var keeper = Make("kept");
        // Moves the object out of the first scene, so it updates first although it was created
        // last there.
        EngineObject.DontDestroyOnLoad(keeper);
        t.LoadNow("Second");
        var late = Make("s2-late"); // the active scene now is "Second"
        // Placed before "s2-root" although created after it: within a scene the order follows the
        // sibling index, not the time of creation.
        late.Transform.SetSiblingIndex(0);

        t.Step();

        Assert.Equal(new[] { "kept", "s1-a", "s1-a-child", "s1-b", "s2-late", "s2-root", "s2-child" }, log);
    }

    private sealed class StartsAndUpdates : Behaviour
    {
        public List<string> Log = null!;
        public StartsAndUpdates? SpawnInStart;

        protected override void Awake() => Log.Add("awake " + Name);

        protected override void OnEnable() => Log.Add("enable " + Name);

        protected override void Start()
        {
            Log.Add("start " + Name);
            // Only tested for null, as a switch. The spawned component leaves its own field null,
            // so it does not spawn another in turn.
            if (SpawnInStart is not null)
            {
                // Made inactive so its log is wired before Awake, which then runs inside SetActive.
                var go = new GameObject("spawned");
                go.SetActive(false);
                go.AddComponent<StartsAndUpdates>().Log = Log;
                go.SetActive(true);
            }
        }

        protected override void Update() => Log.Add("update " + Name + " f" + Time.FrameCount);
    }

    [Fact]
    public void Awake_and_OnEnable_run_inside_creation_and_Start_in_creation_order_including_objects_made_during_the_start_phase()
    {
        using var t = new TestWorld();
        var log = new List<string>();
        t.Register("Level", _ =>
        {
            var b = new GameObject("b").AddComponent<StartsAndUpdates>();
            b.Log = log;
            // Created second but moved to the first sibling place below, which lets the test tell
            // creation order from tree order.
            var a = new GameObject("a").AddComponent<StartsAndUpdates>();
            a.Log = log;
            a.SpawnInStart = a;
            a.Transform.SetSiblingIndex(0);
            log.Add("built");
        });

        t.LoadNow("Level");
        // "built" comes first: objects made in a scene builder get Awake and OnEnable after the
        // builder returns. That is why their logs can be assigned after AddComponent there.
        Assert.Equal(new[] { "built", "awake b", "enable b", "awake a", "enable a" }, log);
        log.Clear();

        t.Step();

        // Start follows creation, b before a, while Update follows the tree, a before b. The
        // object spawned inside a's Start wakes at once, is started in the same phase and still
        // updates in frame 1.
        Assert.Equal(
            new[] { "start b", "start a", "awake spawned", "enable spawned", "start spawned", "update a f1", "update b f1", "update spawned f1" },
            log);
    }
}
