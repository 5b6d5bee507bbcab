/*
 * Checks that a label set through LocalizedText follows the language, and when it must not: after
 * other code has written to it, while it is hidden, or once it is destroyed. The constructor gives
 * a TestWorld a fake localization holding English and French texts, so that setting Texts.Language
 * drives the labels. xUnit builds a new instance for each test, so the language and world start
 * afresh.
 */
using TambleChef.Engine;
using TambleChef.Engine.Objects;
using TambleChef.Engine.Ports;
using TambleChef.Engine.Ports.Fakes;
using TambleChef.Engine.Widgets;
using TambleChef.Game.Core;
using TambleChef.Tests.Harness;

namespace TambleChef.Tests.Game.Core;

public sealed class LocalizedTextTests : IDisposable
{
    private readonly FakeLocalization texts = new();
    private readonly TestWorld world;

    public LocalizedTextTests()
    {
        texts.SetText("English", "ui_play", "Play");
        texts.SetText("French", "ui_play", "Jouer");
        texts.SetText("English", "res_unlock_message", "You have {0}/{1} keys.");
        texts.SetText("French", "res_unlock_message", "Vous avez {0}/{1} clés.");
        world = new TestWorld(ports: new PlatformPorts { Localization = texts });
    }

    public void Dispose() => world.Dispose();

    Text NewText() => world.Create<Text>("Label");

    [Fact]
    public void A_keyed_text_follows_the_language_with_its_arguments()
    {
        var label = NewText();
        LocalizedText.Set(label, "res_unlock_message", 3, 8);
        Assert.Equal("You have 3/8 keys.", label.Value);

        Texts.Language = "French";
        Assert.Equal("Vous avez 3/8 clés.", label.Value);
    }

    [Fact]
    public void A_text_set_since_by_other_means_is_left_alone()
    {
        var label = NewText();
        // Label takes the English words and not a key: "Play" is the English text of ui_play,
        // which is how the hidden label below arrives at "Jouer".
        LocalizedText.Label(label, "Play");
        label.Value = "42";

        Texts.Language = "French";
        Assert.Equal("42", label.Value);
    }

    [Fact]
    public void A_hidden_text_catches_up_when_shown_again()
    {
        var label = NewText();
        LocalizedText.Label(label, "Play");
        label.GameObject.SetActive(false);
        Texts.Language = "French";
        Assert.Equal("Play", label.Value);

        label.GameObject.SetActive(true);
        Assert.Equal("Jouer", label.Value);
    }

    [Fact]
    public void A_destroyed_text_stops_listening()
    {
        var label = NewText();
        LocalizedText.Label(label, "Play");
        EngineObject.Destroy(label.GameObject);
        // Steps the world before the switch so that the destroyed object is gone by then; the
        // unchanged value shows that nothing wrote to it afterwards.
        world.Step();

        Texts.Language = "French";
        Assert.Equal("Play", label.Value);
    }
}
