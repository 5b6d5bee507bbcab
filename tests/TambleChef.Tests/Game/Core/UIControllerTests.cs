using TambleChef.Engine.Objects;
using TambleChef.Engine.Widgets;
using TambleChef.Game.Core;

namespace TambleChef.Tests.Game.Core;

public class UIControllerTests
{
    private sealed class Panel : UIView
    {
        public int Hides;

        /// <summary>The panel's name and close, as a scene builder wires them.</summary>
        public GameObject?[] Parts = [];

        public override IReadOnlyList<GameObject?> Heading => Parts;

        public override void OnHide()
        {
            Hides++;
            UIController.Instance!.PopUiOutStack();
            GameObject.SetActive(false);
        }
    }

    private static (ShellWorld Shell, UIController Stack) NewStack()
    {
        var shell = new ShellWorld();
        var stack = new GameObject("UI").AddComponent<UIController>();
        Assert.Null(UIController.Instance);
        shell.Step();
        Assert.Same(stack, UIController.Instance);
        Assert.True(stack.CanBack);
        return (shell, stack);
    }

    private static Panel Open(UIController stack, string name)
    {
        // A panel takes the taps of the whole screen, as its dim does.
        var go = new GameObject(name);
        var rect = go.AddComponent<UiRect>();
        rect.Size = Canvas.ReferenceSize;
        rect.BlocksTaps = true;
        var panel = go.AddComponent<Panel>();
        stack.PushUitoStack(panel);
        return panel;
    }

    [Fact]
    public void Back_key_closes_the_top_panel_or_opens_the_fallback_when_empty()
    {
        var (shell, stack) = NewStack();
        using var _ = shell;
        var fallback = 0;
        var a = Open(stack, "A");
        var b = Open(stack, "B");

        stack.HandleBackKey(() => fallback++);
        Assert.Equal((0, 1, 0), (a.Hides, b.Hides, fallback));
        Assert.Same(a, stack.GetCurrentUi());

        stack.HandleBackKey(() => fallback++);
        stack.HandleBackKey(() => fallback++);
        Assert.Equal((1, 1, 1), (a.Hides, b.Hides, fallback));
        Assert.Equal(0, stack.StackLenght);
        Assert.Equal(["Stack Lenght :2", "Stack Lenght :1", "Stack Lenght :0"], shell.LogTexts.Where(t => t.StartsWith("Stack", StringComparison.Ordinal)));
    }

    [Fact]
    public void With_the_back_flag_off_a_panel_opened_is_still_recorded_and_its_close_still_removes_it()
    {
        var (shell, stack) = NewStack();
        using var _ = shell;
        var fallback = 0;
        var under = Open(stack, "Under");

        // A lesson that turns the flag off and opens a pop-up before it turns the flag on again.
        stack.CanBack = false;
        var opened = Open(stack, "OpenedByALesson");
        stack.CanBack = true;
        Assert.Same(opened, stack.GetCurrentUi());
        stack.HandleBackKey(() => fallback++);
        Assert.Equal((0, 1, 0), (under.Hides, opened.Hides, fallback));
        Assert.Same(under, stack.GetCurrentUi());

        // Closed while the flag is off, the top panel takes its own entry with it and none of another.
        stack.CanBack = false;
        var second = Open(stack, "Second");
        second.OnHide();
        Assert.Same(under, stack.GetCurrentUi());
        stack.CanBack = true;
        stack.HandleBackKey(() => fallback++);
        stack.HandleBackKey(() => fallback++);
        Assert.Equal((1, 1), (under.Hides, fallback));
        Assert.Equal(0, stack.StackLenght);
    }

    [Fact]
    public void Empty_stack_and_clear_stack()
    {
        var (shell, stack) = NewStack();
        using var _ = shell;
        stack.PopUiOutStack();
        Assert.Null(stack.GetCurrentUi());
        Assert.Equal(0, stack.StackLenght);

        Open(stack, "A");
        Open(stack, "B");
        stack.CanBack = false;
        stack.ClearStack();
        Assert.Equal(0, stack.StackLenght);
    }

    [Fact]
    public void Entries_of_destroyed_panels_are_skipped_so_back_never_calls_a_dead_panel()
    {
        var (shell, stack) = NewStack();
        using var _ = shell;
        var fallback = 0;
        var first = Open(stack, "First");
        var second = Open(stack, "Second");

        // The lower panel closes while another lies above it: the other's entry goes, its own stays behind.
        first.OnHide();
        EngineObject.Destroy(first.GameObject);
        shell.Step();
        Assert.Same(first, stack.UiStack.Peek());

        // The panel still showing lost its entry: the key neither calls the gone one nor opens anything under it.
        stack.HandleBackKey(() => fallback++);
        Assert.Equal((1, 0, 0), (first.Hides, second.Hides, fallback));
        Assert.Equal(0, stack.StackLenght);

        // A gone panel under a live one is dropped when the live one pops.
        var third = Open(stack, "Third");
        var fourth = Open(stack, "Fourth");
        EngineObject.Destroy(third.GameObject);
        shell.Step();
        fourth.OnHide();
        Assert.Equal(0, stack.StackLenght);
        Assert.Null(stack.GetCurrentUi());
    }

    [Fact]
    public void A_panel_that_closes_by_its_own_entry_under_another_or_while_the_key_is_held_leaves_the_others_entries()
    {
        var (shell, stack) = NewStack();
        using var _ = shell;
        var fallback = 0;
        var under = Open(stack, "Under");
        var over = Open(stack, "Over");

        // Closed by code under the other: its own entry goes, the one over it keeps its own, and the key closes that.
        stack.PopUiOutStack(under);
        under.GameObject.SetActive(false);
        Assert.Same(over, stack.GetCurrentUi());
        Assert.Equal(1, stack.StackLenght);
        stack.HandleBackKey(() => fallback++);
        Assert.Equal((1, 0), (over.Hides, fallback));

        // A lesson holding the key does not keep a closed panel's entry behind; one never on the stack takes nothing.
        var shown = Open(stack, "Shown");
        stack.CanBack = false;
        stack.PopUiOutStack(shown);
        Assert.Equal(0, stack.StackLenght);
        stack.CanBack = true;
        var kept = Open(stack, "Kept");
        stack.PopUiOutStack(shown);
        Assert.Same(kept, stack.GetCurrentUi());
    }

    public enum Goes { KeyPressed, ClosedByCode, Destroyed, StackCleared }

    [Theory]
    [InlineData(Goes.KeyPressed)]
    [InlineData(Goes.ClosedByCode)]
    [InlineData(Goes.Destroyed)]
    [InlineData(Goes.StackCleared)]
    public void A_panels_name_and_close_give_way_to_one_over_it_and_come_back_however_that_one_goes(Goes way)
    {
        var (shell, stack) = NewStack();
        using var _ = shell;
        var under = Open(stack, "Under");
        var name = new GameObject("Name");
        var close = new GameObject("Close");
        // A part the panel keeps hidden for its own reasons stays hidden when the stack gives the others back.
        var own = new GameObject("HiddenByThePanel");
        own.SetActive(false);
        under.Parts = [name, close, own, null];
        shell.Step();
        Assert.True(name.ActiveSelf && close.ActiveSelf);

        var over = Open(stack, "Over");
        Assert.False(name.ActiveSelf || close.ActiveSelf, "the name and close showed under the panel over them");

        // Shown again by the panel's own code while covered, they are hidden again.
        close.SetActive(true);
        shell.Step();
        Assert.False(close.ActiveSelf);

        switch (way)
        {
            case Goes.KeyPressed: stack.HandleBackKey(null); break;
            case Goes.ClosedByCode: stack.PopUiOutStack(over); break;
            case Goes.Destroyed: EngineObject.Destroy(over.GameObject); break;
            case Goes.StackCleared: stack.ClearStack(); break;
        }

        shell.Step();
        Assert.True(name.ActiveSelf && close.ActiveSelf, $"the name and close stayed hidden once the panel over them went ({way})");
        Assert.False(own.ActiveSelf);
    }

    [Fact]
    public void A_panel_opened_again_while_on_the_stack_comes_to_the_top_with_one_entry_and_one_press_closes_it()
    {
        var (shell, stack) = NewStack();
        using var _ = shell;
        var fallback = 0;
        var settings = Open(stack, "Settings");
        var over = Open(stack, "Over");
        var name = new GameObject("Name");
        settings.Parts = [name];
        shell.Step();
        Assert.False(name.ActiveSelf);

        // Opened again on top, then again while the other stands over it.
        stack.PushUitoStack(over);
        // Shown again, a panel is drawn over the rest as well.
        settings.Transform.SetAsLastSibling();
        stack.PushUitoStack(settings);
        shell.Step();
        Assert.Equal(2, stack.StackLenght);
        Assert.Same(settings, stack.GetCurrentUi());
        Assert.True(name.ActiveSelf, "the panel brought to the top kept its name hidden");

        stack.HandleBackKey(() => fallback++);
        Assert.Same(over, stack.GetCurrentUi());
        stack.HandleBackKey(() => fallback++);
        stack.HandleBackKey(() => fallback++);
        Assert.Equal((1, 1, 1), (settings.Hides, over.Hides, fallback));
        Assert.Equal(0, stack.StackLenght);
    }

    [Fact]
    public void A_second_stack_destroys_itself_and_the_first_keeps_its_entries()
    {
        var (shell, stack) = NewStack();
        using var _ = shell;
        Open(stack, "A");
        var second = new GameObject("UI 2").AddComponent<UIController>();
        shell.Step(2);

        Assert.False(second.IsAlive);
        Assert.Same(stack, UIController.Instance);
        Assert.Equal(1, stack.StackLenght);
    }
}
