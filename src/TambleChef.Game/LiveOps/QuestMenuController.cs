using System.Collections;
using TambleChef.Engine.Objects;
using TambleChef.Engine.Timing;
using TambleChef.Engine.Widgets;
using TambleChef.Game.Core;
using TambleChef.Game.Menus;

namespace TambleChef.Game.LiveOps;

/// <summary>
/// The quest button of the main menu with its two badges. When the menu opens it runs the renewal check
/// and walks the float-up cards over the quests that moved since they were last shown.
/// </summary>
public sealed class QuestMenuController : Behaviour
{
    public const int TutorialId = 7;
    public const float TapInterval = 0.5f;
    public const float CardSeconds = 2.25f;

    public GameObject? newQuestNoti;
    public GameObject? questCompletedNoti;
    public Button? questBtn;
    public GameObject? questPanelTemplate;
    public GameObject? tutorialTemplate;
    public Transform? cameraCanvas;
    public QuestFloatUpNotification? floatUpNotification;
    public float clickTimeStamp = float.NegativeInfinity;

    /// <summary>True while the main menu pays out a level's rewards; the scene's main menu is asked when not set.</summary>
    public Func<bool>? isMenuRewarding;

    /// <summary>The panel opened by the last accepted tap, while it lives.</summary>
    public QuestPanelController? OpenPanel { get; private set; }

    protected override void Start()
    {
        DisplayQuestIcon();
        QuestController.Instance?.InitiateQuest();
        StartRoutine(FloatUpWalk());
    }

    public void DisplayQuestIcon()
    {
        var quests = QuestController.Instance;
        questBtn?.GameObject.SetActive(QuestController.IsQuestUnlocked());
        newQuestNoti?.SetActive(quests?.newQuestActived == true);
        questCompletedNoti?.SetActive(quests?.HasClaimableQuest() == true);
    }

    public void OnClickQuestBtn()
    {
        if (QuestController.Instance is { } quests) quests.newQuestActived = false;
        newQuestNoti?.SetActive(false);
        questCompletedNoti?.SetActive(false);
        if (Time.GameTime - clickTimeStamp < TapInterval) return;
        clickTimeStamp = Time.GameTime;
        bool rewarding = isMenuRewarding?.Invoke() ?? FindObjectOfType<MainMenuController>()?.isRewarding ?? false;
        if (rewarding || questPanelTemplate is null) return;
        var panel = Instantiate(questPanelTemplate, cameraCanvas);
        OpenPanel = panel.GetComponent<QuestPanelController>();
    }

    /// <summary>Points once at the quest button, the first time quests are open.</summary>
    public void DisplayQuestTutorial()
    {
        var data = DataController.Instance;
        if (!QuestController.IsQuestUnlocked() || data is null || tutorialTemplate is null) return;
        var done = data.GetTutorialData();
        if (done.Contains(TutorialId)) return;
        done.Add(TutorialId);
        data.SaveData(true);
        StartRoutine(ShowTutorial());
    }

    IEnumerator ShowTutorial()
    {
        yield return Wait.Seconds(1f);
        var overlay = Instantiate(tutorialTemplate!);
        var button = overlay.GetComponentInChildren<Button>();
        if (button is null) yield break;
        button.OnClick.AddListener(OnClickQuestBtn);
        button.OnClick.AddListener(() => Destroy(overlay));
    }

    IEnumerator FloatUpWalk()
    {
        yield return null;
        var quests = QuestController.Instance;
        if (quests is not null && floatUpNotification is not null)
        {
            // A copy: a quest replaced in the panel meanwhile must not break the walk.
            foreach (var quest in quests.activeQuests.ToArray())
            {
                if (quest.isClaimed || quest.tmpCount == quest.count) continue;
                floatUpNotification.Init(quest);
                yield return Wait.Seconds(CardSeconds);
                quest.tmpCount = quest.count;
            }
        }
        floatUpNotification?.HideFloatNotification();
    }
}
