using Lumo.Platform.Ui;

namespace Lumo.Platform.Tests.Ui;

/// <summary>
/// Moves of the focus over a wardrobe screen's buttons, placed as the game places them (window px of a
/// 387 x 688 window):
/// <code>
///   Logo Heart Dice Camera Flag Music Clother      the top row
///   Item1                            Item6         the two columns, five each
///   ...                              ...
///   Item5                            Item10
///   Last                             Next          the arrows
/// </code>
/// </summary>
public sealed class SpatialFocusTests
{
    private static readonly (string Name, RectF Box)[] Screen =
    [
        ("Item1", new(11, 93, 61, 61)), ("Item2", new(11, 174, 61, 61)), ("Item3", new(11, 254, 61, 61)),
        ("Item4", new(11, 335, 61, 61)), ("Item5", new(11, 416, 61, 61)),
        ("Item6", new(315, 93, 61, 61)), ("Item7", new(315, 174, 61, 61)), ("Item8", new(315, 254, 61, 61)),
        ("Item9", new(315, 335, 61, 61)), ("Item10", new(315, 416, 61, 61)),
        ("Last", new(14, 620, 54, 54)), ("Next", new(319, 620, 54, 54)),
        ("Flag", new(244, 16, 39, 39)), ("Music", new(291, 16, 39, 39)), ("Clother", new(338, 16, 39, 39)),
        ("Camera", new(197, 16, 39, 39)), ("Dice", new(150, 16, 39, 39)), ("Heart", new(103, 16, 39, 39)),
        ("Logo", new(11, 16, 84, 39)),
    ];

    [Theory]
    [InlineData("Item1", FocusDirection.Right, "Item6")] // across, in its row, over the top row's nearer corner
    [InlineData("Item6", FocusDirection.Left, "Item1")]
    [InlineData("Item1", FocusDirection.Down, "Item2")]
    [InlineData("Item2", FocusDirection.Up, "Item1")]
    [InlineData("Item1", FocusDirection.Up, "Logo")] // the button above it, not the nearer one to its side
    [InlineData("Item6", FocusDirection.Up, "Clother")] // of the two above it, the one more in line
    [InlineData("Item5", FocusDirection.Down, "Last")]
    [InlineData("Item10", FocusDirection.Down, "Next")]
    [InlineData("Last", FocusDirection.Right, "Next")]
    [InlineData("Next", FocusDirection.Up, "Item10")]
    [InlineData("Logo", FocusDirection.Right, "Heart")]
    [InlineData("Camera", FocusDirection.Right, "Flag")]
    [InlineData("Music", FocusDirection.Left, "Flag")]
    [InlineData("Logo", FocusDirection.Down, "Item1")]
    [InlineData("Dice", FocusDirection.Down, "Item1")] // nothing below it in line: the nearest below
    [InlineData("Camera", FocusDirection.Down, "Item6")]
    [InlineData("Clother", FocusDirection.Right, null)] // the edges: it wraps nowhere
    [InlineData("Logo", FocusDirection.Left, null)]
    [InlineData("Logo", FocusDirection.Up, null)]
    [InlineData("Next", FocusDirection.Down, null)]
    [InlineData("Next", FocusDirection.Right, null)]
    [InlineData("Item3", FocusDirection.Left, null)]
    public void The_focus_goes_to_the_nearest_button_that_way(string from, FocusDirection direction, string? expected)
    {
        var boxes = Screen.Select(b => b.Box).ToList();
        var at = Array.FindIndex(Screen, b => b.Name == from);

        var next = SpatialFocus.Nearest(boxes[at], boxes, direction);

        Assert.Equal(expected, next < 0 ? null : Screen[next].Name);
    }

    [Fact]
    public void Two_buttons_as_near_go_to_the_first()
    {
        RectF[] boxes = [new(0, 0, 10, 10), new(20, -10, 10, 10), new(20, 10, 10, 10)];

        Assert.Equal(1, SpatialFocus.Nearest(boxes[0], boxes, FocusDirection.Right));
    }

    /// <summary>A stick's axis values in turn, and the moves they make ("-" for none).</summary>
    [Theory]
    [InlineData("x 20000", "Right")]
    [InlineData("x -20000", "Left")]
    [InlineData("y -20000", "Up")]
    [InlineData("y 32767", "Down")]
    [InlineData("x 16000", "-")] // inside the push
    [InlineData("x 20000, x 32767, x 20000", "Right - -")] // held out: one move
    [InlineData("x 20000, x 10000, x 20000", "Right - -")] // not back in the middle yet
    [InlineData("x 20000, x 7000, x 20000", "Right - Right")] // back, and pushed again
    [InlineData("x 20000, y 30000, x 0, y 0, y 30000", "Right - - - Down")] // turned while out: nothing until back
    [InlineData("x 12000, y -20000", "- Up")] // the axis pushed further wins
    public void The_stick_moves_once_a_push(string axes, string moves)
    {
        var stick = new StickPush();
        var made = axes.Split(", ").Select(step => step.Split(' ') switch
        {
            ["x", var v] => stick.MoveX(int.Parse(v, System.Globalization.CultureInfo.InvariantCulture)),
            [_, var v] => stick.MoveY(int.Parse(v, System.Globalization.CultureInfo.InvariantCulture)),
            _ => throw new ArgumentException(step),
        });

        Assert.Equal(moves, string.Join(' ', made.Select(m => m?.ToString() ?? "-")));
    }
}
