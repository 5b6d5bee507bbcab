using TambleChef.Engine.Objects;
using TambleChef.Engine.Widgets;
using TambleChef.Game.LiveOps;

namespace TambleChef.Tests.Game.LiveOps;

/// <summary>
/// The live-ops menu stand-in with quests unlocked and the quest button built as the main menu builds it.
/// <see cref="OpenMenu"/> plays one more opening of the main menu in the same run.
/// </summary>
internal sealed class QuestMenuGame : IDisposable
{
    public readonly LiveOpsGame Live = new LiveOpsGame().WithMenu();
    public readonly QuestController Quests;
    public readonly List<int> ShopTabs = new();
    public bool rewarding;
    public QuestMenuController Button = null!;

    public QuestMenuGame(bool unlocked = true)
    {
        if (unlocked) Live.Data.SetLevelState(2, 1, 1);
        // The first scene holds the run's controller; the tests give it their own definitions.
        Quests = QuestController.Instance ?? throw new InvalidOperationException("No quest controller in the first scene.");
        Quests.registerQuests = QuestGame.Definitions();
        OpenMenu();
    }

    /// <summary>A main-menu opening: the button is created, the check and the card walk run.</summary>
    public QuestMenuGame OpenMenu()
    {
        if (Button is not null) Live.Shell.World.Destroy(Button.GameObject);
        Button = QuestViews.AddQuestButton(Live.Canvas.Transform, Live.Canvas.Transform, () => rewarding, ShopTabs.Add);
        Live.Shell.Step();
        return this;
    }

    public void Run(double seconds) => Live.Run(seconds);

    public void Tap(Component target) => Live.Tap(target);

    public QuestPanelController? Panel => Live.Shell.World.FindObjectOfType<QuestPanelController>();

    public QuestPanelController OpenPanel()
    {
        Run(0.6);
        Tap(Button.questBtn!);
        return Panel ?? throw new InvalidOperationException("The quest panel did not open.");
    }

    /// <summary>Taps the button at once, without waiting for the set.</summary>
    public void OpenPanelOrNull() => Tap(Button.questBtn!);

    public QuestElementController Row(int index) =>
        Live.Shell.World.FindObjectsOfType<QuestElementController>().Single(r => r.questIndex == index);

    /// <summary>Which of the row's four controls show.</summary>
    public static string Shown(QuestElementController row) => string.Join(",",
        new (string name, GameObject? go)[]
        {
            ("claim", row.claimBtn?.GameObject), ("video", row.adsRefreshBtn?.GameObject),
            ("ruby", row.rubyRefreshBtn?.GameObject), ("tick", row.tickIcon),
        }.Where(c => c.go?.ActiveSelf == true).Select(c => c.name));

    public static string Text(Text? label) => label?.Value ?? "";

    public void Dispose() => Live.Dispose();
}
