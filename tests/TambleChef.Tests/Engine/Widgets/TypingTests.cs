/*
 * Sends taps and keys through a WorldView to a small sign-in form and checks which field takes
 * them, what text it keeps and what is drawn. SignIn builds the form and returns a Form, which
 * holds the world, the view, the widgets and the log their listeners write to. Input is only
 * queued by Apply and takes effect when the world steps, so the helpers apply first and step
 * afterwards. Captured elements are snapshots, so tests ask for an element again after each
 * change.
 */
using System.Numerics;
using TambleChef.Engine.Objects;
using TambleChef.Engine.View;
using TambleChef.Engine.Widgets;
using TambleChef.Tests.Harness;

namespace TambleChef.Tests.Engine.Widgets;

/// <summary>Typing through the view's input: a tap gives a field the keyboard, keys reach only that field, in order with taps.</summary>
public class TypingTests
{
    private sealed record Form(TestWorld Test, WorldView View, InputField Mail, InputField Secret, Button Send, List<string> Log) : IDisposable
    {
        public void Apply(ViewInput input) => View.Apply(input);

        public void TapAt(ViewElement e)
        {
            View.Apply(new ViewInput(ViewInputKind.Tap, e.CenterX, e.CenterY));
            Test.Step(2);
        }

        /// <summary>
        /// Captures anew on each call, so the kind and text are current. Last picks the final match
        /// in the captured order if several elements share the name, and throws if there is none.
        /// </summary>
        public ViewElement Element(string name) => View.Capture().Elements.Last(e => e.Name == name);

        public void Keys(params ViewInput[] keys)
        {
            // All keys are queued before the single step, so they arrive in one frame and their
            // order within it is tested.
            foreach (var k in keys)
                View.Apply(k);
            Test.Step();
        }

        public void Dispose() => Test.Dispose();
    }

    private static ViewInput Typed(string text) => new(ViewInputKind.Text, Text: text);

    private static readonly ViewInput Backspace = new(ViewInputKind.Backspace);
    private static readonly ViewInput Enter = new(ViewInputKind.Enter);

    /// <summary>A sign-in form on an overlay canvas: an e-mail field, a password field and a send button.</summary>
    private static Form SignIn()
    {
        var test = new TestWorld(throwHookExceptions: true);
        var canvas = test.Create("CanvasOverlay");
        canvas.AddComponent<Canvas>();
        var log = new List<string>();
        // Both fields log to the same list with their name in front, so the log shows how ending
        // one edit and submitting another interleave.
        InputField Field(string name, float y)
        {
            var go = test.Create(name, canvas.Transform);
            var rect = go.AddComponent<UiRect>();
            // Canvas y points up. With heights of 90, 90 and 100 the three rects cover 155 to 245,
            // 5 to 95 and -200 to -100, so a tap at one centre can't hit another.
            rect.AnchoredPosition = new Vector2(0, y);
            rect.Size = new Vector2(600, 90);
            var field = go.AddComponent<InputField>();
            field.OnEndEdit.AddListener(v => log.Add($"end {name} {v}"));
            field.OnSubmit.AddListener(v => log.Add($"submit {name} {v}"));
            return field;
        }

        var mail = Field("Mail", 200);
        mail.Placeholder = "E-mail";
        var secret = Field("Password", 50);
        secret.Password = true;
        var send = test.Create("Send", canvas.Transform);
        var r = send.AddComponent<UiRect>();
        r.AnchoredPosition = new Vector2(0, -150);
        r.Size = new Vector2(300, 100);
        var button = send.AddComponent<Button>();
        button.OnClick.AddListener(() => log.Add("send"));
        test.Step();
        return new Form(test, new WorldView(test.World), mail, secret, button, log);
    }

    [Fact]
    public void Keys_reach_the_field_tapped_last_and_nothing_before_a_tap()
    {
        using var f = SignIn();
        // No field has been tapped, so the text and the Enter are dropped. They must not be kept
        // for the field that gets the keyboard next.
        f.Keys(Typed("lost"), Enter);
        Assert.Equal(("", ""), (f.Mail.Text, f.Secret.Text));
        Assert.Empty(f.Log);
        Assert.Equal(ViewKinds.Input, f.Element("Mail").Kind);

        f.TapAt(f.Element("Mail"));
        Assert.Equal(ViewKinds.InputFocused, f.Element("Mail").Kind);
        // Six inputs in one frame, the last with several characters, must join up in order: none
        // lost, none overwriting another.
        f.Keys(Typed("c"), Typed("o"), Typed("o"), Typed("k"), Typed("@"), Typed("x.y"));
        Assert.Equal("cook@x.y", f.Mail.Text);
        Assert.Equal("cook@x.y", f.Element("Mail").Text);

        // A tap on the other field moves the keyboard there and ends the first edit.
        f.TapAt(f.Element("Password"));
        // Losing the keyboard to another field ends the edit but doesn't submit it, so there is no
        // "submit Mail" entry.
        Assert.Equal(["end Mail cook@x.y"], f.Log);
        Assert.Equal((ViewKinds.Input, ViewKinds.InputFocused), (f.Element("Mail").Kind, f.Element("Password").Kind));
        // Backspace takes the "!" before Enter is handled, so the submitted text is already
        // "s3cret".
        f.Keys(Typed("s3cret!"), Backspace, Enter);
        Assert.Equal("s3cret", f.Secret.Text);
        Assert.Equal("cook@x.y", f.Mail.Text);
        // On Enter the submit event comes before the end of the edit, and both carry the same
        // text.
        Assert.Equal(["end Mail cook@x.y", "submit Password s3cret", "end Password s3cret"], f.Log);
        Assert.Equal(ViewKinds.Input, f.Element("Password").Kind);

        // After Enter the keyboard belongs to nobody.
        f.Keys(Typed("zz"));
        Assert.Equal("s3cret", f.Secret.Text);
    }

    [Fact]
    public void A_tap_then_keys_queued_in_one_go_are_taken_in_order()
    {
        using var f = SignIn();
        var mail = f.Element("Mail");
        f.Apply(new ViewInput(ViewInputKind.Press, mail.CenterX, mail.CenterY));
        f.Apply(new ViewInput(ViewInputKind.Release, mail.CenterX, mail.CenterY));
        // Nothing has stepped since the press, so the field doesn't have the keyboard yet. These
        // keys reach it only if the tap is fully handled before them in the same frame.
        f.Apply(Typed("a"));
        f.Apply(Typed("b"));
        f.Test.Step();
        Assert.Equal("ab", f.Mail.Text);

        // A tap on the button takes the keyboard from the field before the button clicks.
        f.TapAt(f.Element("Send"));
        Assert.Equal(["end Mail ab", "send"], f.Log);
        // The button takes the keyboard away from the field without holding it itself.
        Assert.Null(f.Test.World.Input.Focused);
    }

    [Fact]
    public void A_password_is_shown_masked_and_an_empty_field_shows_its_placeholder()
    {
        using var f = SignIn();
        Assert.Contains(f.View.Capture().Elements, e => e.Name == WorldView.PlaceholderName && e.Text == "E-mail");
        f.TapAt(f.Element("Password"));
        f.Keys(Typed("pässwörd"));
        var shown = f.Element("Password");
        // One mask character for each typed one: "pässwörd" has 8, accented letters included.
        Assert.Equal(new string(InputField.MaskCharacter, 8), shown.Text);
        // Looks through every element, not just the field's own, so the typed text can't show up
        // elsewhere in the capture.
        Assert.DoesNotContain(f.View.Capture().Elements, e => e.Text is { } t && t.Contains("pä", StringComparison.Ordinal));

        f.TapAt(f.Element("Mail"));
        f.Keys(Typed("a"));
        // Mail is the only field given a placeholder, so once it has text no placeholder element
        // may be left at all.
        Assert.DoesNotContain(f.View.Capture().Elements, e => e.Name == WorldView.PlaceholderName);
    }

    /// <summary>
    /// A limit of 0 means no limit. Line breaks and tabs are dropped, the rest is cut from the end,
    /// and tags are kept as typed.
    /// </summary>
    [Theory]
    [InlineData("GIFT-\r\n2024\t!", 0, "GIFT-2024!")]
    [InlineData("<color=#FF0000>red</color>", 0, "<color=#FF0000>red</color>")]
    [InlineData("ABCDEFGH", 5, "ABCDE")]
    [InlineData("日本語のコード", 4, "日本語の")]
    public void Pasted_text_stays_on_one_line_within_the_limit_and_is_never_read_as_markup(string pasted, int limit, string kept)
    {
        using var f = SignIn();
        f.Mail.CharacterLimit = limit;
        f.TapAt(f.Element("Mail"));
        f.Keys(Typed(pasted));
        Assert.Equal(kept, f.Mail.Text);
        var shown = f.Element("Mail");
        // Markup would split the text into runs or strip its tags. A single run holding the whole
        // text shows it is drawn literally.
        Assert.Equal(kept, Assert.Single(shown.Runs).Text);
    }

    [Fact]
    public void Backspace_takes_whole_characters_and_stops_at_empty()
    {
        using var f = SignIn();
        f.TapAt(f.Element("Mail"));
        // The first two look like one character each but are several chars long: a letter with a
        // combining accent, and an emoji joined from two others. Removing one char at a time would
        // leave broken pieces.
        f.Keys(Typed("e\u0301"), Typed("👩‍🍳"), Typed("x"));
        f.Keys(Backspace);
        Assert.Equal("e\u0301👩‍🍳", f.Mail.Text);
        f.Keys(Backspace);
        Assert.Equal("e\u0301", f.Mail.Text);
        // The first Backspace empties the field and the other two find nothing to remove, which
        // must do no harm.
        f.Keys(Backspace, Backspace, Backspace);
        Assert.Equal("", f.Mail.Text);
    }

    [Fact]
    public void A_field_hidden_or_made_uninteractable_loses_the_keyboard()
    {
        using var f = SignIn();
        f.TapAt(f.Element("Mail"));
        f.Mail.GameObject.SetActive(false);
        f.Keys(Typed("x"));
        // Showing the field again doesn't give the keyboard back: "x" is typed while it is hidden,
        // "y" after it returns, and neither may arrive.
        f.Mail.GameObject.SetActive(true);
        f.Keys(Typed("y"));
        Assert.Equal("", f.Mail.Text);
        Assert.False(f.Mail.IsFocused);

        f.TapAt(f.Element("Mail"));
        // The field keeps its place on screen here, so losing interactability alone must stop the
        // keys.
        f.Mail.Interactable = false;
        f.Keys(Typed("z"));
        Assert.Equal("", f.Mail.Text);
    }
}
