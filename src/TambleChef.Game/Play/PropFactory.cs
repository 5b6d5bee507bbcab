using System.Numerics;
using TambleChef.Engine.Objects;

namespace TambleChef.Game.Play;

/// <summary>
/// The level's coin, heart and dish props. Until props fly, each one lands where it was sent at once:
/// a heart is counted on landing, then the landing callback runs.
/// </summary>
public class PropFactory : Behaviour
{
    public static PropFactory? Instance => SceneInstance<PropFactory>.Get();

    /// <summary>Props started, in order: kind ("coin", "heart", "dish"), value and whether a target was given.</summary>
    public readonly List<(string Kind, int Value, bool HasTarget)> launched = new();

    protected override void Awake()
    {
        if (!SceneInstance<PropFactory>.TryRegister(this))
        {
            Destroy(GameObject);
        }
    }

    public void SpawnCoin(int value, Vector3 position, Transform? target, Action? onLanded)
    {
        launched.Add(("coin", value, target is not null));
        onLanded?.Invoke();
    }

    public void SpawnHeart(int value, Vector3 position, Transform? target, Action? onLanded)
    {
        launched.Add(("heart", value, target is not null));
        FindObjectOfType<GameController>()?.OnCustomerGiveHeart();
        onLanded?.Invoke();
    }

    public void SpawnDish(int foodId, Vector3 position, Transform? target, Action? onLanded)
    {
        launched.Add(("dish", foodId, target is not null));
        onLanded?.Invoke();
    }
}
