using System.Globalization;
using System.Numerics;
using TambleChef.Engine;
using TambleChef.Engine.Objects;
using TambleChef.Engine.Tweening;
using TambleChef.Game.Core;
using TambleChef.Game.LiveOps;
using TambleChef.Game.Play;

namespace TambleChef.Game.Appliances;

/// <summary>Small pieces the appliances and feeders share: clocks, effects, bounces, skins, plate passes and save reads.</summary>
internal static class MachineParts
{
    /// <summary>A clock from the template just in front of the anchor (the owner itself when no anchor is set).</summary>
    public static MachineClockController? SpawnClock(MachineClockController? template, Transform? anchor, Transform owner)
    {
        if (template is null)
        {
            return null;
        }

        var at = anchor is null ? owner.Position : anchor.Position;
        return template.Spawn(at - new Vector3(0f, 0f, 1f));
    }

    /// <summary>A copy of an effect template at a position, with the template's rotation, gone after 2 s.</summary>
    public static void ShowEffect(GameObject? template, Vector3 position)
    {
        if (template is null)
        {
            return;
        }

        var effect = EngineObject.Instantiate(template, position, template.Transform.LocalRotation);
        EngineObject.Destroy(effect, 2f);
    }

    /// <summary>Grows the scale by <paramref name="factor"/> in x and y over <paramref name="half"/> and back.</summary>
    public static void Bounce(Transform target, Vector3 rest, float factor, float half, string key)
    {
        var big = new Vector3(rest.X * factor, rest.Y * factor, rest.Z);
        Tweens.Vector(key, rest, big, half, Ease.OutQuint, s => target.LocalScale = s,
            () => Tweens.Vector(key, big, rest, half, Ease.InQuint, s => target.LocalScale = s));
    }

    /// <summary>Hops the local position from <paramref name="rest"/> to <paramref name="up"/> and back in 0.1 s each way.</summary>
    public static void Hop(Transform target, Vector3 rest, Vector3 up, string key)
    {
        Tweens.Vector(key, rest, up, 0.1f, Ease.OutQuint, p => target.LocalPosition = p,
            () => Tweens.Vector(key, up, rest, 0.1f, Ease.InQuint, p => target.LocalPosition = p));
    }

    /// <summary>The tap key of an appliance: unique per tap.</summary>
    public static string TapKey(string word) =>
        word + (Rng.Range(0f, 100f)).ToString(CultureInfo.InvariantCulture) + Engine.Timing.Time.GameTime.ToString(CultureInfo.InvariantCulture);

    /// <summary>Skins are named by the level as decimal text.</summary>
    public static string Skin(int level) => level.ToString(CultureInfo.InvariantCulture);

    public static bool Shown(Component? target) => target is not null && target.GameObject.ActiveInHierarchy;

    /// <summary>Offers a new dish of <paramref name="foodId"/> to every shown plate; full plates refuse and are passed over.</summary>
    public static void StoreOnShownPlates(ServePlateController[] plates, int foodId)
    {
        foreach (var plate in plates)
        {
            if (Shown(plate))
            {
                plate.StoreCookedFood(foodId);
            }
        }
    }

    /// <summary>Some shown plate stands empty.</summary>
    public static bool AnyShownEmpty(ServePlateController[] plates)
    {
        foreach (var plate in plates)
        {
            if (Shown(plate) && plate.activeFood is null)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Plate i is shown when the appliance is unlocked and i is below its count.</summary>
    public static void ShowPlates(ServePlateController[] plates, bool unlocked, int count)
    {
        for (var i = 0; i < plates.Length; i++)
        {
            plates[i]?.GameObject.SetActive(unlocked && i < count);
        }
    }

    /// <summary>The first plate in list order, shown or not, that holds no dish.</summary>
    public static ServePlateController? FirstWithoutDish(ServePlateController[] plates)
    {
        foreach (var plate in plates)
        {
            if (plate is not null && plate.activeFood is null)
            {
                return plate;
            }
        }

        return null;
    }

    public static int LevelId => LevelLinks.CurrentLevel?.id ?? 1;

    public static int PlayerTier => PlayerClassifyController.Instance?.GetPlayerTier() ?? 0;

    // ---- save reads, from the event data or the player's save ----

    public static EventDataController? Events(bool isEvent) => isEvent ? EventDataController.Instance : null;

    public static bool IsMachineUnlocked(int id, bool isEvent) => isEvent
        ? EventDataController.Instance?.IsMachineUnlocked(id, LevelId) ?? false
        : DataController.Instance?.IsMachineUnlocked(id, LevelId) ?? false;

    public static bool IsIngredientUnlocked(int id, bool isEvent) => isEvent
        ? EventDataController.Instance?.IsIngredientUnlocked(id, LevelId) ?? false
        : DataController.Instance?.IsIngredientUnlocked(id, LevelId) ?? false;

    public static int MachineLevel(int id, bool isEvent) =>
        (isEvent ? EventDataController.Instance?.GetMachineLevel(id) : DataController.Instance?.GetMachineLevel(id)) ?? 1;

    public static int IngredientLevel(int id, bool isEvent) =>
        (isEvent ? EventDataController.Instance?.GetIngredientLevel(id) : DataController.Instance?.GetIngredientLevel(id)) ?? 1;

    public static int MachineCount(int id, bool isEvent) =>
        (isEvent ? EventDataController.Instance?.GetMachineCount(id) : DataController.Instance?.GetMachineCount(id)) ?? 0;

    /// <summary>Work time: the event chapter's configured time, or the save's with the tier factor.</summary>
    public static float WorkTime(int id, bool isEvent, float fallback) =>
        (isEvent ? EventDataController.Instance?.GetMachineWorkTime(id, false) : DataController.Instance?.GetMachineWorkTime(id, false)) ?? fallback;

    /// <summary>Element level - 1 of a per-level list, or none when the level falls outside it.</summary>
    public static T? ByLevel<T>(T?[] items, int level) where T : class =>
        level >= 1 && level <= items.Length ? items[level - 1] : null;
}
