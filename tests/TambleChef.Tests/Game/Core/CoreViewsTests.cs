/*
 * Exercises three small pieces of the app shell: the version label, the no-internet panel and the
 * tracking consent flow. Apart from the pure label text, each test builds a ShellWorld, adds the
 * component to a new object and steps frames before asserting, since the components do their work
 * as frames run.
 */
using TambleChef.Engine.Animation;
using TambleChef.Engine.Objects;
using TambleChef.Engine.Ports;
using TambleChef.Engine.Timing;
using TambleChef.Engine.Widgets;
using TambleChef.Game.Core;

namespace TambleChef.Tests.Game.Core;

public class CoreViewsTests
{
    /// <summary>
    /// Key counts matter only in the rows without purchases: 24 and 25 lie on either side of one
    /// boundary, 80 and 81 of the next. With 4.99 spent, even 500 keys leave the label at "_p".
    /// </summary>
    [Theory]
    [InlineData(0f, 24, "Ver 2.1.0_n")]
    [InlineData(0f, 25, "Ver 2.1.0_n1")]
    [InlineData(0f, 80, "Ver 2.1.0_n1")]
    [InlineData(0f, 81, "Ver 2.1.0_n2")]
    [InlineData(4.99f, 500, "Ver 2.1.0_p")]
    [InlineData(8.99f, 0, "Ver 2.1.0")]
    [InlineData(9.98f, 0, "Ver 2.1.0_sp")]
    public void Version_label_shows_the_spending_class(float purchases, int keys, string expected)
    {
        Assert.Equal(expected, EnableVersionApp.VersionText("2.1.0", purchases, keys));
    }

    [Fact]
    public void Version_label_reads_the_app_version_and_the_stored_purchases()
    {
        using var shell = new ShellWorld(setUp: f =>
        {
            f.Device.AppVersion = "3.0.1";
            f.Preferences.SetFloat("user_iap_value", 8.99f);
        });
        var label = new GameObject("Version");
        var text = label.AddComponent<Text>();
        label.AddComponent<EnableVersionApp>().txtVersion = text;
        shell.Step();

        Assert.Equal("Ver 3.0.1", text.Value);
    }

    [Fact]
    public void No_internet_panel_stacks_itself_and_closes_once_even_with_game_time_stopped()
    {
        using var shell = new ShellWorld();
        var stack = new GameObject("UI").AddComponent<UIController>();
        shell.Step();
        var go = new GameObject("NoInternet");
        var panel = go.AddComponent<InternetWaringPanel>();
        panel.animator = go.AddComponent<FrameAnimator>();
        var other = new GameObject("Other").AddComponent<UIView>();
        // Pushed before the frame runs, so the panel, which adds itself during that frame, must
        // end up above it.
        stack.PushUitoStack(other);
        shell.Step();
        Assert.Same(panel, stack.GetCurrentUi());
        Assert.Equal("Appear", panel.animator.State);

        // Stopped game time proves that closing does not wait on scaled time. Both ways of closing
        // are then used, and the history must show a single "Disappear".
        Time.Scale = 0f;
        stack.HandleBackKey(null);
        panel.OnClickClose();
        Assert.Same(other, stack.GetCurrentUi());
        Assert.Equal(["Appear", "Disappear"], panel.animator.History);

        shell.RunSeconds(0.25);
        Assert.False(go.IsAlive);
        Assert.Equal(1, stack.StackLenght);
    }

    [Theory]
    [InlineData(TrackingStatus.NotDetermined, "NOT_DETERMINED", true)]
    [InlineData(TrackingStatus.Denied, "DENIED", false)]
    public void Tracking_consent_asks_once_the_ads_are_up_and_never_logs_the_identifier(TrackingStatus status, string name, bool asks)
    {
        using var shell = new ShellWorld(setUp: f =>
        {
            f.Consent.Status = status;
            f.Consent.AdvertisingId = "AAAA-1111";
        });
        var att = new GameObject("ATT").AddComponent<ATTController>();
        shell.Step();
        // Started before the ads are initialised, so half a second later the status must still be
        // unlogged. The routine continues only after Init below.
        att.StartRoutine(att.InitTracking());
        shell.RunSeconds(0.5);
        Assert.DoesNotContain(shell.LogTexts, t => t.StartsWith("Current authorization status", StringComparison.Ordinal));

        shell.Ports.Ads.Init("ads-key");
        shell.Step(3);
        Assert.Contains("Current authorization status: " + name, shell.LogTexts);
        Assert.Equal(asks ? 1 : 0, shell.Fakes.Consent.RequestCount);

        // With a status of Denied no request is made, so the answer is delivered by hand and both
        // rows share the assertions that follow.
        if (!asks)
        {
            att.OnAuthorizationRequestDone(TrackingStatus.Authorized);
        }

        Assert.Contains("AuthorizationStatus: AUTHORIZED", shell.LogTexts);
        Assert.Contains("IDFA: present", shell.LogTexts);
        // The log may say that an identifier is present but must not contain its value.
        Assert.DoesNotContain(shell.LogTexts, t => t.Contains("AAAA-1111", StringComparison.Ordinal));
        var sent = Assert.Single(shell.Fakes.Analytics.Events);
        Assert.Equal("att_AUTHORIZED", sent.Name);
        Assert.Equal("selected=1", sent.Parameters.Single().ToString());
    }
}
