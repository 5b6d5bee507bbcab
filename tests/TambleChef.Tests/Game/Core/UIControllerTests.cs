using TambleChef.Engine.Objects;
using TambleChef.Engine.Widgets;
using TambleChef.Game.Core;

namespace TambleChef.Tests.Game.Core;

public class UIControllerTests
{
    private sealed class Panel : UIView
    {
        public int Hides;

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
