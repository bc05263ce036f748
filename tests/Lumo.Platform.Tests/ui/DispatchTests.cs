/*
 * Presses, releases and cancels pointers on a small element tree and checks which handlers run, in
 * which order. xUnit builds a new instance for each test, so the constructor gives every test a
 * fresh tree, dispatcher and empty call list. Handlers append a line to that shared list, and the
 * tests compare it with the expected sequence, clearing it between steps when earlier lines don't
 * matter. Other tests ask the dispatcher directly what lies under a point.
 */
using Lumo.Platform.Ui;

namespace Lumo.Platform.Tests.Ui;

/// <summary>
/// The tree these tests press on (canvas units):
/// <code>
///   root (0,0 1080x1920)
///    ├ panel (100,100 400x400)
///    │  └ button (50,50 200x200)
///    │     └ icon (20,20 100x100, not pickable)
///    └ plain (600,100 200x200)
/// </code>
/// </summary>
public sealed class DispatchTests
{
    private readonly List<string> calls = [];
    private readonly Element root = new("root");
    private readonly Element panel = new("panel");
    private readonly Button button = new("button");
    private readonly Element icon = new("icon");
    private readonly Element plain = new("plain");
    private readonly EventDispatcher dispatcher;

    public DispatchTests()
    {
        var document = new UiDocument(root);
        Place(root, 0, 0, 1080, 1920);
        Place(panel, 100, 100, 400, 400);
        Place(button, 50, 50, 200, 200);
        Place(icon, 20, 20, 100, 100);
        icon.InlineStyle.Pickable = false;
        Place(plain, 600, 100, 200, 200);
        root.Add(panel);
        panel.Add(button);
        button.Add(icon);
        root.Add(plain);
        dispatcher = new EventDispatcher(() => [document]);

        // The icon gets handlers too, so a press that wrongly targeted it would show up as extra
        // lines in the list.
        foreach (var e in new[] { root, panel, button, icon, plain })
        {
            var name = e.Name;
            e.RegisterCallback<PointerDownEvent>(_ => calls.Add($"down-trickle {name}"), TrickleDown.TrickleDown);
            e.RegisterCallback<PointerDownEvent>(_ => calls.Add($"down {name}"));
            e.RegisterCallback<PointerUpEvent>(_ => calls.Add($"up {name}"));
            e.RegisterCallback<ClickEvent>(_ => calls.Add($"click {name}"));
        }

        // The expected order puts this action before the button's own click callbacks, although it
        // is attached after them.
        button.Clicked += () => calls.Add("action button");
    }

    [Fact]
    public void A_press_trickles_down_then_bubbles_and_a_release_clicks_the_button_action_first()
    {
        // Over the icon, which takes no presses: the button is the target.
        dispatcher.PointerDown(200, 200);
        dispatcher.PointerUp(200, 200);

        Assert.Equal(
            [
                "down-trickle root", "down-trickle panel", "down-trickle button",
                "down button", "down panel", "down root",
                "up button", "up panel", "up root",
                "action button", "click button", "click panel", "click root",
            ],
            calls);
    }

    [Fact]
    public void A_captured_release_away_from_the_button_reaches_it_but_does_not_click()
    {
        dispatcher.PointerDown(200, 200);
        // Drops the lines of the press, so the assertion sees what the release alone caused.
        calls.Clear();

        // The point lies over plain (600..800 across), yet the button that took the press gets the
        // release.
        dispatcher.PointerUp(700, 200);

        Assert.Equal(["up button", "up panel", "up root"], calls);
    }

    [Fact]
    public void A_press_that_is_never_released_lets_the_button_go_without_a_click()
    {
        // A touch the system took back, and a pointer pressed again with its release lost on the way.
        dispatcher.PointerDown(200, 200, pointerId: 1);
        calls.Clear();
        // The id must match the press's pointer. The button gets an up so that it can leave its
        // pressed state, but no click follows.
        dispatcher.Cancel(1);
        Assert.Equal(["up button", "up panel", "up root"], calls);

        dispatcher.PointerDown(200, 200);
        calls.Clear();
        // A second press by the same pointer first ends the old one on the button, then starts on
        // plain.
        dispatcher.PointerDown(700, 200);
        Assert.Equal(["up button", "up panel", "up root", "down-trickle root", "down-trickle plain", "down plain", "down root"], calls);
    }

    [Fact]
    public void A_plain_element_is_clicked_only_when_press_and_release_land_on_it()
    {
        dispatcher.PointerDown(700, 200);
        dispatcher.PointerUp(700, 200);
        Assert.Contains("click plain", calls);

        calls.Clear();
        dispatcher.PointerDown(700, 200);
        // This point is inside the panel but outside the button (150..350). Even root, an ancestor
        // of both places, gets no click.
        dispatcher.PointerUp(120, 120);
        Assert.DoesNotContain(calls, c => c.StartsWith("click", StringComparison.Ordinal));
    }

    [Fact]
    public void Hidden_subtrees_and_unpickable_layers_are_not_hit()
    {
        Assert.Same(button, dispatcher.HitTest(200, 200));
        panel.Style.Display = DisplayStyle.None;
        // Null rather than root: the root covers this point too, but is not reported as a hit.
        Assert.Null(dispatcher.HitTest(200, 200));
    }

    [Fact]
    public void A_handler_that_rewires_the_tree_does_not_disturb_the_dispatch_in_progress()
    {
        button.RegisterCallback<ClickEvent>(_ =>
        {
            // Added to the very list being run, and for the same event: it must wait for a later
            // click.
            button.RegisterCallback<ClickEvent>(_ => calls.Add("late"));
            root.Add(new Element("added"));
        });

        dispatcher.PointerDown(200, 200);
        dispatcher.PointerUp(200, 200);

        Assert.DoesNotContain("late", calls);
        Assert.Contains("click root", calls);
    }

    [Fact]
    public void Scale_about_the_centre_moves_the_hit_area_of_children()
    {
        // The panel spans 100..500 with its centre at 300, so the button's left edge goes from 150
        // to 300 - 150 * 0.5 = 225. Unscaled, the point 210 would hit the button.
        panel.Style.Scale = new Vector2F(0.5f, 0.5f);

        // The panel now spans 200..400; the button inside it 225..325.
        Assert.Same(panel, dispatcher.HitTest(210, 210));
        Assert.Same(button, dispatcher.HitTest(300, 300));
    }

    /// <summary>
    /// Positions are relative to the parent: the button's 50 inside the panel's 100 puts it at 150
    /// on the canvas.
    /// </summary>
    private static void Place(Element e, float x, float y, float w, float h)
    {
        e.InlineStyle.Left = x;
        e.InlineStyle.Top = y;
        e.InlineStyle.Width = w;
        e.InlineStyle.Height = h;
    }
}
