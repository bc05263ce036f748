namespace Lumo.Platform.Ui;

/// <summary>
/// A thumbstick read as pushes: one move each time it is pushed out past <see cref="Push"/>, none while
/// it stays out (wherever it is turned), and the next only once it has come back inside
/// <see cref="Back"/>. The gap between the two keeps a stick that trembles at one edge from moving twice.
/// Axis values are SDL's: -32768 (up or left) to 32767 (down or right).
/// </summary>
public sealed class StickPush
{
    /// <summary>How far out the stick moves the focus: half way.</summary>
    public const int Push = 16384;

    /// <summary>Within this the stick counts as back in the middle: the dead zone.</summary>
    public const int Back = 8000;

    private int x;
    private int y;
    private bool pushed;

    /// <summary>The stick's left-right axis moved; the way it moves the focus, if this is a new push.</summary>
    public FocusDirection? MoveX(int value)
    {
        x = value;
        return Moved();
    }

    /// <summary>The stick's up-down axis moved; the way it moves the focus, if this is a new push.</summary>
    public FocusDirection? MoveY(int value)
    {
        y = value;
        return Moved();
    }

    /// <summary>The stick is let go of (its pad is gone): the next push counts afresh.</summary>
    public void Reset() => (x, y, pushed) = (0, 0, false);

    private FocusDirection? Moved()
    {
        var (ax, ay) = (Math.Abs(x), Math.Abs(y));
        var reach = Math.Max(ax, ay);
        if (pushed)
        {
            pushed = reach >= Back;
            return null;
        }

        if (reach < Push)
        {
            return null;
        }

        pushed = true;
        return ax >= ay
            ? (x > 0 ? FocusDirection.Right : FocusDirection.Left)
            : (y > 0 ? FocusDirection.Down : FocusDirection.Up);
    }
}
