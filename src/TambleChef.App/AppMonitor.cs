/*
 * Polls the app's active scene every frame, idle until Init supplies the app, and compares it with
 * the last one seen so that each change is logged once.
 */
using TambleChef.Engine.Objects;
using TambleChef.Game.Core;
using TambleChef.Game.Core.Scenes;

namespace TambleChef.App;

/// <summary>The App's own per-frame chores: it reports scene changes and, when asked, taps Play on the sign-in screen.</summary>
internal sealed class AppMonitor : Behaviour
{
    private GameApp? app;
    private TextWriter? console;
    private string lastScene = "";
    private bool playTapped;

    public void Init(GameApp owner, TextWriter? output)
    {
        app = owner;
        console = output;
    }

    protected override void Update()
    {
        if (app is null)
        {
            return;
        }

        var scene = app.ActiveScene;
        if (scene != lastScene)
        {
            lastScene = scene;
            console?.WriteLine("[app] scene: " + scene);
        }

        // While a switch is running the test fails and is repeated next frame. The flag is never
        // reset, so a later return to the sign-in screen is not tapped.
        if (app.Options.AutoPlay && !playTapped && scene == SceneNames.Login && SceneController.Instance is { IsSwitching: false })
        {
            playTapped = true;
            app.TapPlay();
        }
    }
}
