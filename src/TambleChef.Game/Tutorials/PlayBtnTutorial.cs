using System.Text.Json.Serialization;
using TambleChef.Engine.Objects;
using TambleChef.Game.Core;
using TambleChef.Game.Menus;

namespace TambleChef.Game.Tutorials;

/// <summary>Points at the Play button the first time one level is selected on its map.</summary>
public sealed class PlayBtnTutorial : GameEvent
{
    public int chapter;
    public int level;

    [JsonIgnore]
    public GameObject? tutorialPanel;

    /// <summary>Where the pointer's copy goes; the main menu's camera canvas when unset.</summary>
    [JsonIgnore]
    public Func<Transform?>? parent;

    public override void Reset() => isCompleted = false;

    public override void LoadFromJson() => LoadCompletion();

    public override void Handle(Message message)
    {
        if (TutorialOverlay.IntAt(message, 0) != chapter || TutorialOverlay.IntAt(message, 1) != level)
        {
            return;
        }

        TutorialOverlay.SetCanBack(false);
        isCompleted = true;
        if (tutorialPanel is not null)
        {
            MapLesson.Mark(EngineObject.Instantiate(tutorialPanel, parent?.Invoke() ?? EngineObject.FindObjectOfType<MainMenuController>()?.cameraCanvas), id);
        }

        UnRegister();
    }
}
