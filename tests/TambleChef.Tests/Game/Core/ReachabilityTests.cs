/*
 * Compares, by reflection, the concrete Behaviour classes of six game namespaces with the
 * component types found by walking the live objects of a running game. One game is started from a
 * save and played to the main menu; its persistent objects and loaded scenes are walked, then the
 * other registered scenes are loaded, walked and unloaded in turn. Walk and WalkFields call each
 * other recursively and share two sets through Collect: the type names found and the objects
 * already visited. A class the walk never meets fails the test unless it is an accepted absence,
 * and the accepted absences are checked for stale entries too.
 */
using System.Collections;
using System.Reflection;
using TambleChef.Engine.Objects;
using TambleChef.Game.Core;
using TambleChef.Game.Core.Scenes;
using TambleChef.Tests.Game.Menus;
using TambleChef.Tests.Harness;

namespace TambleChef.Tests.Game.Core;

/// <summary>Every controller and panel of the menus, levels and pop-ups is placed in some registered scene.</summary>
public class ReachabilityTests
{
    /// <summary>
    /// Each entry must equal the whole rest of the namespace after "TambleChef.Game.", so a type in
    /// a namespace nested below one of these is not checked.
    /// </summary>
    private static readonly string[] Folders = ["Menus", "LiveOps", "Shop", "Play", "Tutorials", "Appliances"];

    /// <summary>Kinds no scene places, for good.</summary>
    private static readonly Dictionary<string, string> AcceptedAbsences = new()
    {
        ["LevelUpPanelController"] = "no flow opens the level-up pop-up",
        ["ToolPanelTutorial"] = "no flow spawns the pointer at the machine-upgrade tab",
    };

    [Fact]
    public void Every_controller_and_panel_is_placed_in_a_registered_scene_or_accepted_as_absent()
    {
        var kinds = typeof(DataController).Assembly.GetTypes()
            .Where(t => t is { IsAbstract: false, IsClass: true } && t.IsSubclassOf(typeof(Behaviour))
                        && Folders.Any(f => t.Namespace == "TambleChef.Game." + f))
            .Select(t => t.Name)
            .ToHashSet();

        var placed = PlacedKinds();
        var missing = kinds.Except(placed).Except(AcceptedAbsences.Keys).Order().ToList();
        Assert.True(missing.Count == 0, "Placed in no registered scene: " + string.Join(", ", missing));

        // An accepted absence must stay true: an entry that is now placed fails here, and the last
        // assertion fails for an entry whose class was renamed, removed or moved out of the
        // folders.
        var landed = AcceptedAbsences.Keys.Where(placed.Contains).ToList();
        Assert.True(landed.Count == 0, "Placed now, so off the lists of absences: " + string.Join(", ", landed));
        Assert.All(AcceptedAbsences.Keys, k => Assert.Contains(k, kinds));
    }

    /// <summary>
    /// The kinds of component in every registered scene as its builder makes it, with the long-lived objects of
    /// the first scenes and everything the scenes hold as templates (pop-ups, panels, rows), followed through
    /// the fields of their components and of the game's own records that hold them.
    /// </summary>
    private static HashSet<string> PlacedKinds()
    {
        var kinds = new HashSet<string>();
        // Compares by identity, so equal but distinct objects are both walked, while a cycle of
        // references ends at the first object met twice.
        var seen = new HashSet<object>(ReferenceEqualityComparer.Instance);
        using var player = Player.FromSave(RestaurantStripTests.Veteran());
        player.PlayFromLogin(SceneNames.MainMenu);
        var scenes = player.World.Scenes;
        Collect(scenes.Persistent.Roots, kinds, seen);
        foreach (var loaded in scenes.LoadedScenes)
        {
            Collect(loaded.Roots, kinds, seen);
        }

        foreach (var name in scenes.RegisteredNames)
        {
            if (scenes.Get(name) is not null)
            {
                continue;
            }

            // The scene is walked before any further frame is stepped, and the menu stays the
            // active scene. Unloading it and stepping five frames comes before the next load, so
            // scenes do not pile up.
            var scene = scenes.LoadNow(name, makeActive: false);
            Collect(scene.Roots, kinds, seen);
            scenes.Unload(name);
            player.Step(5);
        }

        // Roots seen in the first pass return at once, so this pass adds only persistent roots
        // that appeared while the scenes were loaded.
        Collect(scenes.Persistent.Roots, kinds, seen);
        return kinds;
    }

    private static void Collect(IEnumerable<GameObject> roots, HashSet<string> kinds, HashSet<object> seen)
    {
        foreach (var root in roots.ToList())
        {
            Walk(root, kinds, seen);
        }
    }

    private static void Walk(object? value, HashSet<string> kinds, HashSet<object> seen)
    {
        switch (value)
        {
            // A string would otherwise match the enumerable case and be walked character by
            // character.
            case null or string or Delegate:
                return;
            case GameObject go:
                if (!seen.Add(go))
                {
                    return;
                }

                foreach (var component in go.GetComponentsInChildren<Component>(includeInactive: true))
                {
                    Walk(component, kinds, seen);
                }

                return;
            case Component component:
                if (!seen.Add(component))
                {
                    return;
                }

                kinds.Add(component.GetType().Name);
                WalkFields(component, kinds, seen);
                // Climbs from a component to its object, so a template held only through a field
                // typed as one component still has its sibling components and children counted.
                if (component.IsAlive)
                {
                    Walk(component.GameObject, kinds, seen);
                }

                return;
            case IEnumerable items when value is Array || value.GetType().Namespace?.StartsWith("System", StringComparison.Ordinal) == true:
                if (!seen.Add(value))
                {
                    return;
                }

                foreach (var item in items)
                {
                    Walk(item, kinds, seen);
                }

                return;
            default:
                var type = value.GetType();
                // Plain objects are followed only when their class belongs to the game's assembly,
                // which keeps the walk out of the internals of other libraries.
                if (type.IsClass && type.Assembly == typeof(DataController).Assembly && seen.Add(value))
                {
                    WalkFields(value, kinds, seen);
                }

                return;
        }
    }

    private static void WalkFields(object owner, HashSet<string> kinds, HashSet<object> seen)
    {
        // Reflection on a derived type does not return the private fields of its bases, so each
        // level is read on its own with DeclaredOnly. The climb stops before Component, whose own
        // fields are not read.
        for (var type = owner.GetType(); type is not null && type != typeof(Component) && type != typeof(object); type = type.BaseType)
        {
            foreach (var field in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (!field.FieldType.IsValueType)
                {
                    Walk(field.GetValue(owner), kinds, seen);
                }
            }
        }
    }
}
