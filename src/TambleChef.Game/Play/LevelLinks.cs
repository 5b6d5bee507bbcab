using System.Numerics;
using TambleChef.Engine;
using TambleChef.Engine.Animation;
using TambleChef.Engine.Audio;
using TambleChef.Engine.Input;
using TambleChef.Engine.Objects;
using TambleChef.Engine.Timing;
using TambleChef.Engine.Tweening;
using TambleChef.Engine.Widgets;

namespace TambleChef.Game.Play;

/// <summary>
/// The few calls that dishes, plates, the bin and the appliances make into the level controller, the customer
/// spawner and the shared audio. Kept in one place while those pieces are being built alongside.
/// </summary>
internal static class LevelLinks
{
    /// <summary>Some waiting customer still wants this dish.</summary>
    public static bool CustomerWants(int foodId) => false;

    /// <summary>Hands the dish to the least patient waiting customer who wants it.</summary>
    public static void ServeToCustomer(Food food)
    {
    }

    /// <summary>The level is playing (not ended, not waiting on a continue offer).</summary>
    public static bool IsPlaying => false;

    public static void OnPlayerThrowFood(int foodId)
    {
    }

    public static void OnFoodBurned(int foodId)
    {
    }

    /// <summary>The level's once-until-a-second-chance violation of the no-burn condition.</summary>
    public static void SendMessageBurnedViolate(System.Numerics.Vector3 position)
    {
    }

    /// <summary>The player's sound-effects setting.</summary>
    public static bool Sfx => true;

    public static void PlaySfx(AudioClip? clip)
    {
    }

    /// <summary>Vibration, with the cooking-warning sound when asked; each subject to the player's settings.</summary>
    public static void Vibrate(bool withWarningSound) => Haptics.Vibrate();
}
