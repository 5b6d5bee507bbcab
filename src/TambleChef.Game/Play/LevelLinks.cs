using System.Numerics;
using TambleChef.Engine.Audio;
using TambleChef.Engine.Objects;
using TambleChef.Game.Core;

namespace TambleChef.Game.Play;

/// <summary>
/// The calls that dishes, plates, the bin and the appliances make into the running level: its controller, its
/// customers, its boosters, its bus and the shared audio. One place, so they all follow the level's own services.
/// </summary>
internal static class LevelLinks
{
    /// <summary>The level being played.</summary>
    public static LevelData? CurrentLevel => LevelServices.CurrentLevel;

    /// <summary>Condition type of the stage being played (0 when none is loaded).</summary>
    public static int ConditionType => CurrentLevel?.ConditionType() ?? 0;

    /// <summary>The booster was chosen for the running level.</summary>
    public static bool CheckItemActive(int boosterId) => LevelServices.CheckItemActive(boosterId);

    /// <summary>The bus the level's controller posts on.</summary>
    public static MessageManager Bus => LevelServices.Bus;

    public static void Post(CookingMessageType type, params object[] data) => LevelServices.Post(type, data);

    /// <summary>Some waiting customer still wants this dish.</summary>
    public static bool CustomerWants(int foodId) => CustomerFactory.Instance?.CheckFood(foodId) ?? false;

    /// <summary>Hands the dish to the least patient waiting customer who wants it.</summary>
    public static void ServeToCustomer(Food food) =>
        CustomerFactory.Instance?.ServeDish(food.FoodId, food.GetFoodValue, food.Transform.Position);

    /// <summary>The level is playing (not ended, not waiting on a continue offer).</summary>
    public static bool IsPlaying => Controller?.isPlaying ?? false;

    public static void OnPlayerThrowFood(int foodId) => Controller?.OnPlayerThrowFood(foodId);

    public static void OnFoodBurned(int foodId) => Controller?.OnFoodBurned(foodId);

    /// <summary>The level's once-until-a-second-chance violation of the no-burn condition.</summary>
    public static void SendMessageBurnedViolate(Vector3 position) => Controller?.SendMessageBurnedViolate(position);

    /// <summary>The player's sound-effects setting (on when the shared audio is not there).</summary>
    public static bool Sfx => AudioController.Instance?.SFX ?? true;

    public static void PlaySfx(AudioClip? clip)
    {
        if (AudioController.Instance is { } audio)
        {
            audio.PlaySfx(clip);
        }
        else
        {
            LevelServices.PlaySfx(clip);
        }
    }

    /// <summary>Vibration, with the cooking-warning sound when asked; each subject to the player's settings.</summary>
    public static void Vibrate(bool withWarningSound)
    {
        if (AudioController.Instance is { } audio)
        {
            audio.Vibrate(withWarningSound);
        }
        else
        {
            LevelServices.Vibrate(withWarningSound);
        }
    }

    private static GameController? Controller => EngineObject.FindObjectOfType<GameController>();
}
