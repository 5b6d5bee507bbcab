/*
 * Builds real kitchens through KitchenAt, each in a world of its own that is disposed before the
 * next, and compares the machines standing there with the restaurant's record. The first test
 * walks every level at three upgrades, then taps covered units and their holders and lets game
 * time pass to see that nothing hidden or locked starts. The others look at the tutorial scenes
 * and at the separate skeletons of appliances with a second body. Most mismatches go into a list
 * that is asserted empty at the end, so one run names them together, while plain asserts stop at
 * once.
 */
using System.Numerics;
using TambleChef.Engine.Logging;
using TambleChef.Engine.Objects;
using TambleChef.Game.Appliances;
using TambleChef.Game.Core;
using TambleChef.Game.Core.Scenes;
using TambleChef.Game.LiveOps;
using TambleChef.Game.Menus;
using TambleChef.Game.Play;
using TambleChef.Tests.Harness;

namespace TambleChef.Tests.Game.Core;

/// <summary>
/// Every kitchen on every one of its levels, at each upgrade level: an appliance of several units shows exactly the
/// units its record gives, the units it does not give take nothing, from a tap or from their holders, a locked drink
/// appliance pours nothing, and a second body animates apart from the food.
/// </summary>
public class KitchenUnitsContentTests
{
    static RestaurantData Record(int chapter) => KitchenAt.Record(chapter);

    /// <summary>Every restaurant the records hold, the events too.</summary>
    public static TheoryData<int> Kitchens => new(BuiltInContent.Restaurants().Select(r => r.id).Concat([51, 52]));

    [Theory]
    [MemberData(nameof(Kitchens))]
    public void Each_appliance_shows_the_units_its_level_gives_and_a_covered_unit_takes_nothing(int chapter)
    {
        var record = Record(chapter);
        var problems = new List<string>();
        // A kitchen whose file places an appliance of several bodies builds it as a group at every level.
        var file = TambleChef.Game.Play.Kit.KitchenFiles.BuiltIn.Kitchen(record.sceneName);
        // Plate classes do not count as groups however many units they place, while the two Multi
        // classes count even with a single one. The flag only decides whether the test insists on
        // finding groups below.
        var hasGroups = file.appliances.Any(p => p.units.Length > 1 && p.@class is not ("ServePlateController" or "OrangePlate" or "PizzaPlate" or "YakitoriServePlateController"))
            || file.appliances.Any(p => p.@class is "MultiWaterMachine" or "MultiMachineController");
        // The last entry of levelProgressLock serves as the restaurant's last level number, so the
        // loop includes it.
        for (int levelId = 1; levelId <= record.levelProgressLock[^1]; levelId++)
        {
            for (int upgrade = 1; upgrade <= 3; upgrade++)
            {
                using var kitchen = new KitchenAt(chapter, levelId, upgrade);
                string at = $"{chapter}-{levelId} at upgrade {upgrade}";
                // Units of one appliance share an id. The search has to return inactive units too,
                // since the hidden ones are counted against the shown ones; ids with a single
                // machine are left out.
                var groups = kitchen.All<Machine>().GroupBy(m => m.id).Where(g => g.Count() > 1).ToList();
                // Without this, a kitchen that built no groups would pass, because the loop below
                // would have nothing to compare.
                Assert.True(!hasGroups || groups.Count > 0, $"{at}: no appliance of several units");
                var covered = new List<Machine>();
                foreach (var units in groups)
                {
                    int shown = units.Count(u => u.GameObject.ActiveInHierarchy);
                    // A locked appliance must show no unit, whatever count its record holds. With
                    // three bodies and a count of two, two are shown and the third joins the
                    // covered list.
                    int expected = kitchen.Unlocked(units.Key) ? kitchen.Count(units.Key) : 0;
                    if (shown != expected) problems.Add($"{at}: appliance {units.Key} shows {shown} units, its record gives {expected}");
                    covered.AddRange(units.Where(u => !u.GameObject.ActiveInHierarchy));
                }

                var lockedDrinks = kitchen.All<DrinkMachine>().Where(d => !kitchen.Unlocked(d.id)).ToList();
                // With nothing covered or locked there is nothing to provoke, so the taps and the
                // waiting are skipped.
                if (covered.Count == 0 && lockedDrinks.Count == 0) continue;

                // The player taps each cover and every tray or tap that feeds a covered unit, more often than it has units.
                var controller = kitchen.T.World.FindObjectOfType<GameController>()!;
                // Taps are sent once the level is in play; the wait ends as soon as it is, and
                // after 600 steps at the latest.
                for (int frame = 0; frame < 600 && !controller.isPlaying; frame++) kitchen.T.Step();
                foreach (var unit in covered)
                {
                    // The unit itself is inactive, so the tap aims at the point where it stands
                    // instead of at the object.
                    var p = unit.Transform.Position;
                    kitchen.T.TapWorld(new Vector2(p.X, p.Y));
                }

                // A holder counts if at least one of its machines is covered, even when its other
                // machines are shown.
                var feeders = kitchen.All<IngredientHolder>().Where(h => h.GameObject.ActiveInHierarchy && h.machines.Any(covered.Contains)).ToList();
                // The bound is inclusive: a holder of three machines gets four taps, so filling
                // the shown units still leaves taps that could reach a covered one.
                foreach (var holder in feeders)
                    for (int tap = 0; tap <= holder.machines.Length; tap++) kitchen.T.Tap(holder.GameObject);

                // A few steps let the taps take effect, and the states are read before the long
                // wait below. A holder with no shown unit would be reported too, since All is true
                // of an empty set.
                kitchen.T.Step(10);
                // The taps reached the kitchen: an open tray started the units it shows.
                foreach (var holder in feeders.Where(h => h.isIngredientUnlocked))
                    if (holder.machines.Where(m => m.GameObject.ActiveInHierarchy).All(m => m.state == MachineStates.Standby))
                        problems.Add($"{at}: tray {holder.GameObject.Name} started none of its shown units");
                foreach (var unit in covered.Where(u => u.state != MachineStates.Standby))
                    problems.Add($"{at}: covered unit {unit.GameObject.Name} of appliance {unit.id} is {unit.state}");

                // A drink appliance the player has not got shows nothing and pours nothing, while the others pour.
                kitchen.T.AdvanceGameSeconds(6);
                foreach (var drink in lockedDrinks)
                {
                    if (drink.GameObject.ActiveInHierarchy || drink.state != MachineStates.Standby)
                        problems.Add($"{at}: locked {drink.GameObject.Name} shows or pours ({drink.state})");
                    // Glasses are looked for in the slots themselves, because the state alone
                    // would not show one already put out.
                    if (drink is WineMachine wine && wine.foods.Any(f => f is not null))
                        problems.Add($"{at}: locked {drink.GameObject.Name} put glasses out");
                }

                // This is the counterpart of the locked check: if open machines did not pour
                // within the wait, a quiet locked one would prove nothing.
                foreach (var drink in kitchen.All<DrinkMachine>().Where(d => d.GameObject.ActiveInHierarchy && d.state == MachineStates.Standby))
                    problems.Add($"{at}: {drink.GameObject.Name} stands open and never poured");
            }
        }

        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Theory]
    [MemberData(nameof(Kitchens))]
    public void Each_tutorial_variant_shows_the_units_its_level_gives(int chapter)
    {
        // The first tutorial is appended because the test wants it beside the listed rows. Rows
        // past the restaurant's last level are dropped, and a chapter without rows passes without
        // building a kitchen.
        var rows = TutorialScenes.Rows.Append(new TutorialScenes.Row(1, 1, DataController.FirstTutorialId, SceneNames.FirstTutorialLevel))
            .Where(r => r.Chapter == chapter && r.Level <= Record(chapter).levelProgressLock[^1]);
        var problems = new List<string>();
        foreach (var row in rows)
        {
            for (int upgrade = 1; upgrade <= 3; upgrade++)
            {
                // The row's scene is passed explicitly, so the tutorial variant is built for that
                // level.
                using var kitchen = new KitchenAt(chapter, row.Level, upgrade, row.Scene);
                foreach (var units in kitchen.All<Machine>().GroupBy(m => m.id).Where(g => g.Count() > 1))
                {
                    int shown = units.Count(u => u.GameObject.ActiveInHierarchy);
                    int expected = kitchen.Unlocked(units.Key) ? kitchen.Count(units.Key) : 0;
                    if (shown != expected) problems.Add($"{row.Scene} at upgrade {upgrade}: appliance {units.Key} shows {shown} units, its record gives {expected}");
                }
            }
        }

        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Fact]
    public void Level_2_15_s_tutorial_scene_is_registered_and_points_its_tutorial_at_the_level_s_pudding_button()
    {
        using var kitchen = new KitchenAt(2, 15, sceneName: "Restaurant8_4");
        // Single also checks the count: it throws when the scene holds no such controller or more
        // than one.
        var level = kitchen.All<GameController>().Single();
        var tutorial = kitchen.All<TambleChef.Game.Tutorials.PuddingTutorialController>().Single();
        Assert.True(level.isTut);
        // The comparison is by reference: the tutorial must point at the very button in this
        // scene, not at an equal one.
        Assert.Same(kitchen.All<TambleChef.Game.Menus.PuddingItemController>().Single(), tutorial.puddingItem);
        Assert.NotNull(tutorial.puddingTutorialPanel);
        Assert.DoesNotContain(kitchen.All<CustomerController>(), c => c.isTut);
    }

    [Theory]
    [MemberData(nameof(Kitchens))]
    public void A_second_body_animates_on_a_skeleton_of_its_own_that_holds_what_its_appliance_plays(int chapter)
    {
        var record = Record(chapter);
        var problems = new List<string>();
        // The first and last levels stand for the rest, both at upgrade 2, which the picture check
        // below relies on.
        foreach (var levelId in new[] { 1, record.levelProgressLock[^1] })
        {
            using var kitchen = new KitchenAt(chapter, levelId, 2);
            void Body(Machine m, MachineAnimationController? body, params string[] plays)
            {
                if (body is null) { problems.Add($"{m.GameObject.Name}: no body wrapper"); return; }
                // Sharing can happen in two ways: the body is the food's own wrapper, or a
                // different wrapper around the same skeleton. Two missing skeletons also compare
                // equal and are reported.
                if (ReferenceEquals(body, m.GetComponent<MachineAnimationController>()) || ReferenceEquals(body.skeletonAnimation, m.GetComponent<MachineAnimationController>()?.skeletonAnimation))
                    problems.Add($"{m.GameObject.Name}: the body shares the food's skeleton");
                var data = body.skeletonAnimation?.SkeletonData;
                // Missing skeleton data reports every requested animation, and every skin below,
                // instead of throwing.
                foreach (var anim in plays.Where(a => data is null || !data.Animations.ContainsKey(a)))
                    problems.Add($"{m.GameObject.Name}: the body has no \"{anim}\"");
                foreach (var skin in new[] { "1", "2", "3" }.Where(k => data is null || !data.Skins.Contains(k)))
                    problems.Add($"{m.GameObject.Name}: the body has no skin {skin}");
            }

            foreach (var stew in kitchen.All<StewchickenMachine>())
            {
                Body(stew, stew.machineBodyAnimation, "lv1", "lv2", "idle_2");
                // Pictures are indexed by upgrade less one, so this kitchen at upgrade 2 must show
                // index 1. The null and length checks come first to keep that index valid.
                if (stew.machineBody is null || stew.machineBodiesSprites.Length != 3 || stew.machineBodiesSprites.Any(b => b is null))
                    problems.Add($"{stew.GameObject.Name}: no body picture for each level");
                else if (stew.machineBody.Sprite != stew.machineBodiesSprites[1])
                    problems.Add($"{stew.GameObject.Name}: the body does not show the level-2 picture");
            }

            foreach (var curry in kitchen.All<CurryMachine>()) Body(curry, curry.machineBody, "lv1", "idle");
            foreach (var waffle in kitchen.All<WaffleMachine>()) Body(waffle, waffle.machineBodyAnimation, "on", "off");
            foreach (var ice in kitchen.All<KachangMachine>()) Body(ice, ice.machineBody, "lv1", "idle");
            // Names that fail to resolve leave an error in the world's log, so it is read after
            // the kitchen is built.
            Assert.DoesNotContain(kitchen.T.World.Log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("not found"));
        }

        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }
}
