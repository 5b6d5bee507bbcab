using TambleChef.Engine;
using TambleChef.Engine.Objects;
using TambleChef.Game.Core;

namespace TambleChef.Tests.Harness;

/// <summary>What the back key would act on now: the topmost thing that takes taps above the scene's own layout.</summary>
public static class BackKeyTop
{
    public static string Describe(World world)
    {
        var bodies = UIController.Bodies();
        var top = world.Input.TopInterface(t => UIController.OwnerOf(t.GameObject, bodies) is not BackKeyScene);
        if (top is null) return "the scene";
        var owner = UIController.OwnerOf(top.GameObject, bodies);
        var what = owner switch
        {
            UIView v when ReferenceEquals(v, UIController.Instance?.GetCurrentUi()) => "top panel " + v.GameObject.Name,
            UIView v => "panel off the top " + v.GameObject.Name,
            IBackKeyPopUp p => "pop-up " + ((Component)p).GameObject.Name,
            _ => "overlay",
        };
        return $"{what} ({ScreenTap.Path(top.GameObject)})";
    }
}
