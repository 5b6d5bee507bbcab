/*
 * Exercises the engine's object tree through a stepped TestWorld: copying with Instantiate,
 * removal with Destroy, and positions along a chain of transforms. The nested behaviours are
 * probes that count their hooks or write them to a log, so a test can tell which hooks ran, on
 * which object and in what order. Hooks that belong to a frame need Step, while the effects of
 * Instantiate, SetActive and SetParent are checked straight after the call. Each test builds and
 * disposes its own world, and Time.Scale is changed through a static member.
 */
using System.Collections;
using System.Numerics;
using TambleChef.Engine;
using TambleChef.Engine.Objects;
using TambleChef.Engine.Timing;
using TambleChef.Tests.Harness;

namespace TambleChef.Tests.Engine;

public class ObjectTests
{
    /// <summary>
    /// A plain class with no engine base, used to show that a reference to an ordinary object is
    /// shared between template and copy, not cloned.
    /// </summary>
    private sealed class Asset
    {
    }

    /// <summary>
    /// Holds one field for each kind of reference a copy must handle: a component and a transform
    /// inside the tree, an object outside it, a plain object, an array, a list, a value array and a
    /// delegate. The counters show which instance received which hook.
    /// </summary>
    private sealed class Customer : Behaviour
    {
        public Seat? Seat;
        public Transform? Hand;
        public GameObject? Outside;
        public Asset? Sprite;
        public Seat[] Seats = Array.Empty<Seat>();
        public List<Component> Parts = new();
        public int[] Numbers = Array.Empty<int>();
        /// <summary>
        /// Bound to this instance's own OnServed in the copy test, so invoking it on the copy
        /// reveals whose counter moves.
        /// </summary>
        public Action? Served;
        public int Awakes;
        public int Enables;
        public int Updates;
        public int ServedCount;

        public void OnServed() => ServedCount++;

        protected override void Awake() => Awakes++;

        protected override void OnEnable() => Enables++;

        protected override void Update() => Updates++;
    }

    private sealed class Seat : Behaviour
    {
        /// <summary>
        /// Points back at the customer, which makes the references a cycle: a copier that followed
        /// them without remembering what it had already copied would not end.
        /// </summary>
        public Customer? Owner;
    }

    [Fact]
    public void A_copy_of_a_tree_whose_components_point_at_each_other_points_at_the_copy()
    {
        using var t = new TestWorld();
        var outside = t.Create("outside");
        var sprite = new Asset();

        var template = GameObject.CreateTemplate("customer");
        var customer = template.AddComponent<Customer>();
        var seatObject = new GameObject("seat", template.Transform);
        var seat = seatObject.AddComponent<Seat>();
        var hand = new GameObject("hand", seatObject.Transform).Transform;
        hand.LocalPosition = new Vector3(1, 2, 3);
        seat.Owner = customer;
        customer.Seat = seat;
        customer.Hand = hand;
        customer.Outside = outside;
        customer.Sprite = sprite;
        // The same seat appears twice, so both elements of the copied array must resolve to one
        // copied seat, not two.
        customer.Seats = new[] { seat, seat };
        // Mixes two references inside the template with one outside it; in the copy the first two
        // must be redirected and the third kept.
        customer.Parts = new List<Component> { seat, hand, outside.Transform };
        customer.Numbers = new[] { 1, 2 };
        customer.Served = customer.OnServed;

        // Passing a component copies its whole object with the children, and the matching
        // component on the copy is returned.
        var copy = EngineObject.Instantiate(customer);

        Assert.NotSame(customer, copy);
        // Reached through the copied hierarchy, not through copy.Seat, so the comparisons below
        // have an independent reference point.
        var copiedSeat = copy.GameObject.Transform.GetChild(0).GameObject.GetComponent<Seat>()!;
        Assert.Same(copiedSeat, copy.Seat);
        Assert.Same(copy, copiedSeat.Owner);
        Assert.Same(copiedSeat.Transform.GetChild(0), copy.Hand);
        Assert.Equal(new Vector3(1, 2, 3), copy.Hand!.LocalPosition);
        Assert.Same(outside, copy.Outside);
        Assert.Same(sprite, copy.Sprite);
        // The container itself must be new. With a shared array or list, a later change made
        // through the copy would reach the template.
        Assert.NotSame(customer.Seats, copy.Seats);
        Assert.All(copy.Seats, s => Assert.Same(copiedSeat, s));
        Assert.NotSame(customer.Parts, copy.Parts);
        Assert.Equal(new Component[] { copiedSeat, copy.Hand, outside.Transform }, copy.Parts);
        Assert.NotSame(customer.Numbers, copy.Numbers);
        Assert.Equal(customer.Numbers, copy.Numbers);
        copy.Served!();
        // The delegate was bound to the template's customer; (0, 1) shows its target was moved to
        // the copy along with the fields.
        Assert.Equal((0, 1), (customer.ServedCount, copy.ServedCount));

        // The template untouched and inert: copy hooks ran inside Instantiate, the template's never.
        Assert.Same(seat, customer.Seat);
        Assert.Equal((1, 1), (copy.Awakes, copy.Enables));
        t.Step(3);
        Assert.Equal((0, 0, 0), (customer.Awakes, customer.Enables, customer.Updates));
        Assert.Equal(3, copy.Updates);
        // Searches by type and by name skip the template, although it holds a Customer and a
        // "hand" of its own.
        Assert.Same(copy, EngineObject.FindObjectOfType<Customer>());
        Assert.Single(EngineObject.FindObjectsOfType<Customer>());
        Assert.Same(copy.Hand.GameObject, GameObject.Find("hand"));
        Assert.Same(t.World.Scenes.ActiveScene, copy.GameObject.Scene);
    }

    [Fact]
    public void Instantiate_places_the_copy_and_an_inactive_template_gives_an_inactive_copy()
    {
        using var t = new TestWorld();
        var parent = t.Create("canvas");
        parent.Transform.LocalPosition = new Vector3(10, 0, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 1);
        var template = GameObject.CreateTemplate("clock");
        template.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1);
        var customer = template.AddComponent<Customer>();

        var placed = EngineObject.Instantiate(template, new Vector3(4, 2, -1), Quaternion.Identity, parent.Transform);
        Assert.Equal(new Vector3(4, 2, -1), placed.Transform.Position);
        // The world position is turned into the parent's space: ((4 - 10) / 2, (2 - 0) / 2, -1 /
        // 1) = (-3, 1, -1). The template's local scale is kept as it is, so under this parent the
        // object appears at twice that size in x and y.
        Assert.Equal(new Vector3(-3, 1, -1), placed.Transform.LocalPosition);
        Assert.Equal(new Vector3(0.5f, 0.5f, 1), placed.Transform.LocalScale);
        Assert.Same(parent.Transform, placed.Transform.Parent);
        // The root of a copy knows it is one; what was built in place, and a copy's children, are not.
        new GameObject("dial", template.Transform);
        var copied = EngineObject.Instantiate(template, parent.Transform);
        Assert.Equal((true, false, false, false), (copied.IsCopy, copied.Transform.GetChild(0).GameObject.IsCopy, parent.IsCopy, template.IsCopy));

        template.SetActive(false);
        var hidden = EngineObject.Instantiate(customer);
        Assert.False(hidden.GameObject.ActiveSelf);
        // Awake is put off as well as OnEnable while the copy is inactive; the first
        // SetActive(true) runs both at once, without a Step.
        Assert.Equal(0, hidden.Awakes);
        hidden.GameObject.SetActive(true);
        Assert.Equal((1, 1), (hidden.Awakes, hidden.Enables));
    }

    /// <summary>
    /// Logs its teardown hooks by object name. Log must be assigned before the object is destroyed,
    /// since OnDisable and OnDestroy use it without a null check.
    /// </summary>
    private sealed class Hooked : Behaviour
    {
        public List<string> Log = null!;
        public bool Updated;

        /// <summary>
        /// Yields before it logs, so a "routine" entry means that the routine was resumed at least
        /// once after it started.
        /// </summary>
        public IEnumerator Forever()
        {
            while (true)
            {
                yield return null;
                Log.Add("routine " + Name);
            }
        }

        protected override void Update()
        {
            Updated = true;
        }

        protected override void OnDisable() => Log.Add("disable " + Name);

        protected override void OnDestroy() => Log.Add("destroy " + Name);
    }

    /// <summary>
    /// Destroys its victim from inside Update and records in the same call what the rest of the
    /// frame would see. The IsAlive test keeps later frames from destroying and logging again.
    /// </summary>
    private sealed class Destroyer : Behaviour
    {
        public GameObject Victim = null!;
        public List<string> Log = null!;

        protected override void Update()
        {
            if (Victim.IsAlive)
            {
                EngineObject.Destroy(Victim);
                // The destroyed transform still knows its parent, while the parent no longer
                // counts it as a child; Parent is read here after Destroy.
                Log.Add($"destroyed: alive={Victim.IsAlive} found={GameObject.Find(Victim.Name) is not null} children={Victim.Transform.Parent!.ChildCount}");
            }
        }
    }

    [Fact]
    public void Destroy_reads_as_gone_at_once_and_its_hooks_run_at_frame_end_children_first()
    {
        using var t = new TestWorld();
        var log = new List<string>();
        // Gives the victim a parent that survives, whose child count the destroyer can read.
        var holder = t.Create("holder");
        var parent = t.Create<Hooked>("parent", holder.Transform);
        var child = t.Create<Hooked>("child", parent.Transform);
        parent.Log = child.Log = log;
        parent.StartRoutine(parent.Forever());
        var destroyer = t.Create<Destroyer>("destroyer");
        destroyer.Victim = parent.GameObject;
        destroyer.Log = log;
        parent.Transform.SetAsLastSibling();
        destroyer.Transform.SetAsFirstSibling(); // updates before the victim

        t.Step();

        Assert.Equal(new[] { "destroyed: alive=False found=False children=0", "disable child", "destroy child", "disable parent", "destroy parent" }, log);
        // The destroyer's turn came first, so the victim was already gone when its own Update was
        // due. The exact log above also has no "routine parent" entry, so the routine was not
        // resumed either.
        Assert.False(parent.Updated);
        Assert.False(child.IsAlive);
        Assert.Equal(0, t.World.RoutineCount);
        t.Step(2);
        Assert.Equal(5, log.Count);
    }

    [Fact]
    public void A_delayed_destroy_counts_game_time()
    {
        using var t = new TestWorld();
        var log = new List<string>();
        var effect = t.Create<Hooked>("effect");
        effect.Log = log;
        EngineObject.Destroy(effect.GameObject, 0.1f);
        t.Step(3);          // 0.05 s
        Time.Scale = 0f;
        // At 1/60 s a frame these thirty steps would add half a second, far beyond the delay, if
        // stopped time counted.
        t.Step(30);
        Assert.True(effect.IsAlive);
        Time.Scale = 1f;
        t.Step(2);          // 0.083 s
        Assert.True(effect.IsAlive);
        // The sixth counted frame brings game time to 6/60 = 0.1 s, which is the delay.
        t.Step();
        Assert.False(effect.IsAlive);
        Assert.Equal(new[] { "disable effect", "destroy effect" }, log);
    }

    [Fact]
    public void World_position_applies_translation_and_scale_along_the_chain_and_reparenting_keeps_it()
    {
        using var t = new TestWorld();
        var a = t.Create("a");
        a.Transform.LocalPosition = new Vector3(1, 1, 0);
        a.Transform.LocalScale = new Vector3(2, 3, 1);
        var b = t.Create("b", a.Transform);
        b.Transform.LocalPosition = new Vector3(1, 1, -1);
        // Scale applies to the child's offset before the parent's position is added: (1 + 2 * 1, 1
        // + 3 * 1, 0 - 1) = (3, 4, -1).
        Assert.Equal(new Vector3(3, 4, -1), b.Transform.Position);

        var c = t.Create("c");
        c.Transform.LocalPosition = new Vector3(5, 5, 5);
        c.Transform.SetParent(b.Transform);
        // Keeping the world position rewrites the local values: under b, the point (5, 5, 5) is
        // ((5 - 3) / 2, (5 - 4) / 3, 5 + 1) = (1, 1/3, 6) locally. The local scale becomes (1/2,
        // 1/3, 1), so the world scale stays at one.
        Assert.Equal(new Vector3(5, 5, 5), c.Transform.Position);
        Assert.Equal(new Vector3(1, 1, 1), c.Transform.LossyScale);
        // Without keepWorldPosition the local values stay and the world position moves to match
        // them.
        c.Transform.SetParent(null, keepWorldPosition: false);
        Assert.Equal(c.Transform.LocalPosition, c.Transform.Position);
        // b is a child of a, so this would close a loop that no walk up the parents could leave.
        Assert.Throws<InvalidOperationException>(() => a.Transform.SetParent(b.Transform));
    }
}
