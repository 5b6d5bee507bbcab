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
    public void With_the_back_flag_off_nothing_is_recorded_or_removed_and_the_key_leaves_a_panel_off_the_stack_as_it_is()
    {
        var (shell, stack) = NewStack();
        using var _ = shell;
        var fallback = 0;
        var under = Open(stack, "Under");

        stack.CanBack = false;
        var hidden = Open(stack, "OpenedWhileBlocked");
        Assert.Equal(1, stack.StackLenght);
        stack.HandleBackKey(() => fallback++);
        stack.PopUiOutStack();
        Assert.Equal((0, 0, 0), (under.Hides, hidden.Hides, fallback));
        Assert.Equal(1, stack.StackLenght);
        Assert.Contains("Stack Lenght :1", shell.LogTexts);

        // Closing the unrecorded panel once the flag is back removes whatever is on top; the panel left showing,
        // now off the stack, is on top of the screen, so the key opens nothing under it.
        stack.CanBack = true;
        hidden.OnHide();
        Assert.Equal(0, stack.StackLenght);
        stack.HandleBackKey(() => fallback++);
        Assert.Equal((0, 0), (under.Hides, fallback));
        under.GameObject.SetActive(false);
        stack.HandleBackKey(() => fallback++);
        Assert.Equal((0, 1), (under.Hides, fallback));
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
