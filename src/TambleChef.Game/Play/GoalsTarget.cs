using System.Collections;
using System.Globalization;
using System.Numerics;
using TambleChef.Engine.Objects;
using TambleChef.Engine.Timing;
using TambleChef.Engine.Widgets;
using TambleChef.Game.Core;

namespace TambleChef.Game.Play;

/// <summary>
/// The banner shown over the level for its first 3.2 s: objective and condition. While it is up the back key and
/// the pause on app pause are blocked; when it goes it announces the start of the game, and gives the back key back
/// unless the level is a tutorial's.
/// </summary>
public class GoalsTarget : Behaviour
{
    public Image? objectiveIcon;
    public Image? conditionIcon;
    public Text? objectiveText;

    /// <summary>The banner is up: the level has not started yet.</summary>
    public bool Showing { get; private set; }
    public Sprite?[] objectiveSprites = new Sprite?[3];
    public Sprite?[] conditionSprites = new Sprite?[3];
    public Sprite?[] limitSprites = new Sprite?[2];
    public LevelData? levelData;

    private bool stepAside;

    protected override void Start()
    {
        levelData = LevelServices.CurrentLevel;
        StartRoutine(Banner());
        if (levelData is null)
        {
            return;
        }

        var objectiveType = levelData.ObjectiveType();
        if (objectiveIcon is not null && objectiveType >= 1 && objectiveType <= objectiveSprites.Length)
        {
            objectiveIcon.Sprite = objectiveSprites[objectiveType - 1];
        }

        if (objectiveText is not null)
        {
            objectiveText.Value = levelData.Objective().ToString(CultureInfo.InvariantCulture);
        }

        var conditionType = levelData.ConditionType();
        if (conditionType <= 0)
        {
            if (conditionIcon is not null)
            {
                conditionIcon.Enabled = false;
            }

            ShiftRight(objectiveIcon?.Transform);
            ShiftRight(objectiveText?.Transform);
        }
        else if (conditionIcon is not null)
        {
            conditionIcon.GameObject.SetActive(true);
            if (conditionType <= conditionSprites.Length)
            {
                conditionIcon.Sprite = conditionSprites[conditionType - 1];
            }
        }
    }

    // A tutorial's step (or the pause) holds the level's time, on which the banner waits: rather than stand over
    // the kitchen the step points at, the banner steps aside until the time runs again.
    protected override void Update()
    {
        var held = Time.Scale == 0f;
        if (held == stepAside)
        {
            return;
        }

        stepAside = held;
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            Transform.GetChild(i).GameObject.SetActive(!held);
        }
    }

    private IEnumerator Banner()
    {
        var level = FindObjectOfType<GameController>();
        if (level is not null)
        {
            level.IsShowAds = true;
        }

        LevelServices.SetCanBack(false);
        Showing = true;
        yield return Wait.Seconds(3.2f);
        Showing = false;
        LevelServices.SetCanBack(true);
        if (level is not null)
        {
            level.IsShowAds = false;
        }

        var data = levelData;
        LevelServices.Post(CookingMessageType.OnGameStart,
            data?.ObjectiveType() ?? 0, data?.LimitType() ?? 0, data?.ConditionType() ?? 0, data?.chapter ?? 0,
            data?.id ?? 0);
        Destroy(GameObject);
    }

    private static void ShiftRight(Transform? t)
    {
        if (t is not null)
        {
            t.Position = new Vector3(t.Position.X + 0.65f, t.Position.Y, 0f);
        }
    }
}
