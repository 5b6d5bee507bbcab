using System.Numerics;
using TambleChef.Engine.Objects;
using TambleChef.Engine.View;
using TambleChef.Engine.Widgets;
using TambleChef.Tests.Harness;

namespace TambleChef.Tests.Engine.Widgets;

/// <summary>A scroll view's window masks its content: outside it nothing of the content is drawn or tapped.</summary>
public class ScrollClipTests
{
    /// <summary>
    /// A button over the whole screen, and over it a 600 x 400 column window (frame x 660..1260, y 340..740) on
    /// content of six 600 x 200 rows, placed so that Row0 lies above the window, Row1 crosses its top edge, Row2
    /// lies inside, Row3 crosses its bottom edge and Row4 and Row5 lie below. Row2 holds a 300 x 600 horizontal
    /// strip window (frame x 810..1110, y 240..840, taller than the column's) on three 200 x 600 cards: Card1 inside
    /// it, Card0 and Card2 outside.
    /// </summary>
    private sealed class Column : IDisposable
    {
        public readonly TestWorld T = new(throwHookExceptions: true);
        public readonly WorldView Screen;
        public readonly UiRect Rows;
        public readonly List<string> Clicks = new();

        public Column()
        {
            var canvas = T.Create("Canvas");
            canvas.AddComponent<Canvas>();
            Button("Under", canvas.Transform, Vector2.Zero, new Vector2(1920, 1080));

            var window = Rect("Column", canvas.Transform, Vector2.Zero, new Vector2(600, 400));
            var column = window.GameObject.AddComponent<ScrollView>();
            column.Horizontal = false;
            column.Vertical = true;
            column.Inertia = false;
            Rows = Rect("Rows", window.Transform, new Vector2(0, -100), new Vector2(600, 1200));
            column.Content = Rows;
            UiRect? row2 = null;
            for (var i = 0; i < 6; i++)
            {
                var row = Button("Row" + i, Rows.Transform, new Vector2(0, 500 - 200 * i), new Vector2(600, 200));
                if (i == 2)
                    row2 = row;
            }

            var stripWindow = Rect("Cards", row2!.Transform, Vector2.Zero, new Vector2(300, 600));
            var strip = stripWindow.GameObject.AddComponent<ScrollView>();
            strip.Inertia = false;
            var cards = Rect("CardStrip", stripWindow.Transform, Vector2.Zero, new Vector2(900, 600));
            strip.Content = cards;
            for (var i = 0; i < 3; i++)
                Button("Card" + i, cards.Transform, new Vector2(-300 + 300 * i, 0), new Vector2(200, 600));

            Screen = new WorldView(T.World);
            T.Step();
        }

        private UiRect Rect(string name, Transform parent, Vector2 at, Vector2 size)
        {
            var rect = T.Create(name, parent).AddComponent<UiRect>();
            rect.Size = size;
            rect.AnchoredPosition = at;
            return rect;
        }

        private UiRect Button(string name, Transform parent, Vector2 at, Vector2 size)
        {
            var rect = Rect(name, parent, at, size);
            rect.GameObject.AddComponent<Button>().OnClick.AddListener(() => Clicks.Add(name));
            return rect;
        }

        public ViewElement? Shown(string name) => Screen.Capture().Elements.SingleOrDefault(e => e.Name == name);

        /// <summary>Taps a frame point; what it clicked.</summary>
        public string TapAt(float x, float y)
        {
            Clicks.Clear();
            Screen.Apply(new ViewInput(ViewInputKind.Tap, x, y));
            T.Step(2);
            return string.Join(",", Clicks);
        }

        public void Dispose() => T.Dispose();
    }

    public static TheoryData<string, ViewBox?, ViewBox?> Rows => new()
    {
        { "Row0", null, null },
        { "Row1", new ViewBox(660, 340, 600, 100), new ViewBox(660, 240, 600, 200) },
        { "Row2", new ViewBox(660, 440, 600, 200), null },
        { "Row3", new ViewBox(660, 640, 600, 100), new ViewBox(660, 640, 600, 200) },
        { "Row4", null, null },
        { "Row5", null, null },
        { "Card0", null, null },
        // Cut by both windows: the strip's sideways, the column's top and bottom.
        { "Card1", new ViewBox(860, 340, 200, 400), new ViewBox(860, 240, 200, 600) },
        { "Card2", null, null },
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void Content_outside_the_window_is_left_out_of_the_view_and_content_across_its_edge_is_cut_to_it(string name, ViewBox? shown, ViewBox? whole)
    {
        using var column = new Column();

        var e = column.Shown(name);
        if (shown is null)
        {
            Assert.Null(e);
            return;
        }

        Assert.NotNull(e);
        Assert.Equal(shown.Value, new ViewBox(e.X, e.Y, e.W, e.H));
        Assert.Equal(whole, e.Whole);
    }

    [Theory]
    [InlineData(960, 200, "Under")] // where Row0 lies, above the window
    [InlineData(960, 290, "Under")] // Row1's part above the window
    [InlineData(700, 390, "Row1")] // Row1's part inside
    [InlineData(700, 540, "Row2")]
    [InlineData(700, 700, "Row3")]
    [InlineData(700, 790, "Under")] // Row3's part below the window
    [InlineData(960, 1000, "Under")] // where Row5 lies
    [InlineData(960, 540, "Card1")]
    [InlineData(960, 300, "Under")] // inside the strip's window but above the column's
    [InlineData(720, 540, "Row2")] // on Card0, outside the strip's window: the row under it takes the tap
    [InlineData(1200, 540, "Row2")] // on Card2, likewise
    public void A_tap_on_content_outside_its_windows_goes_on_to_what_lies_beneath(float x, float y, string clicked)
    {
        using var column = new Column();

        Assert.Equal(clicked, column.TapAt(x, y));
    }

    [Fact]
    public void Scrolled_into_the_window_a_row_is_drawn_and_tapped_and_the_one_scrolled_out_is_neither()
    {
        using var column = new Column();
        Assert.Null(column.Shown("Row0"));

        column.Rows.AnchoredPosition = new Vector2(0, -400); // the content's top end at the window's
        column.T.Step();

        var row0 = column.Shown("Row0");
        Assert.NotNull(row0);
        Assert.Equal(new ViewBox(660, 340, 600, 200), new ViewBox(row0.X, row0.Y, row0.W, row0.H));
        Assert.Null(row0.Whole);
        Assert.Null(column.Shown("Row3"));
        Assert.Equal("Row0", column.TapAt(960, 440));
        Assert.Equal("Under", column.TapAt(960, 800)); // Row2, moved down below the window
    }

    [Fact]
    public void A_press_released_after_the_row_scrolled_out_under_the_pointer_does_not_click_it()
    {
        using var column = new Column();
        column.Screen.Apply(new ViewInput(ViewInputKind.Press, 700, 420));
        column.T.Step();

        column.Rows.AnchoredPosition = new Vector2(0, -160); // Row1 now spans frame 300..500: the pointer is on its hidden part
        column.T.Step();
        column.Screen.Apply(new ViewInput(ViewInputKind.Release, 700, 330));
        column.T.Step();

        Assert.Empty(column.Clicks);
    }
}
