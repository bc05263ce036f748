namespace Lumo.Platform.Ui;

/// <summary>
/// Where the focus goes when it is moved one way on screen: to the nearest box that lies that way. A box
/// counts when its near edge lies beyond the focused box's middle and its far edge beyond the focused
/// box's far edge, so a box mostly above is never reached by a move to the side. Boxes in the
/// focused box's lane (overlapping it across the move) come before any other; then the nearest wins, the
/// gap along the move weighing far more than the offset across it, so the focus keeps to its row or
/// column; on a tie, the box that comes first. Nothing lies beyond the last box: the focus never wraps.
/// </summary>
public static class SpatialFocus
{
    // How much more a step along the move counts than one across it (squared distances).
    private const float AlongWeight = 13f;

    /// <summary>The index in <paramref name="boxes"/> of the box the focus moves to from <paramref name="from"/>, or -1 for none.</summary>
    public static int Nearest(RectF from, IReadOnlyList<RectF> boxes, FocusDirection direction)
    {
        var best = -1;
        var bestInLane = false;
        var bestScore = float.PositiveInfinity;
        for (var i = 0; i < boxes.Count; i++)
        {
            var (near, far, acrossOverlap, along, across) = Measure(from, boxes[i], direction);
            if (!(near >= 0f && far > 0f))
            {
                continue;
            }

            var inLane = acrossOverlap > 0f;
            var score = (AlongWeight * along * along) + (across * across);
            if ((inLane && !bestInLane) || (inLane == bestInLane && score < bestScore))
            {
                (best, bestInLane, bestScore) = (i, inLane, score);
            }
        }

        return best;
    }

    /// <summary>
    /// The candidate seen from the focused box, turned so that the move goes toward growing numbers: how far
    /// its near edge lies beyond the focused box's middle and its far edge beyond the focused box's, how much the two overlap across the move, the
    /// gap along it, and the distance between their centres across it.
    /// </summary>
    private static (float Near, float Far, float AcrossOverlap, float Along, float Across) Measure(RectF from, RectF to, FocusDirection direction)
    {
        var vertical = direction is FocusDirection.Up or FocusDirection.Down;
        var sign = direction is FocusDirection.Down or FocusDirection.Right ? 1f : -1f;
        var (fromStart, fromEnd, toStart, toEnd) = vertical
            ? (from.Y, from.Y + from.H, to.Y, to.Y + to.H)
            : (from.X, from.X + from.W, to.X, to.X + to.W);
        var (fromCross, fromCrossEnd, toCross, toCrossEnd) = vertical
            ? (from.X, from.X + from.W, to.X, to.X + to.W)
            : (from.Y, from.Y + from.H, to.Y, to.Y + to.H);

        // Along the move, the near edge is the one met first.
        var (fromNear, fromFar) = sign > 0f ? (fromStart, fromEnd) : (-fromEnd, -fromStart);
        var (toNear, toFar) = sign > 0f ? (toStart, toEnd) : (-toEnd, -toStart);
        var overlap = MathF.Min(fromCrossEnd, toCrossEnd) - MathF.Max(fromCross, toCross);
        var across = MathF.Abs((toCross + toCrossEnd - fromCross - fromCrossEnd) / 2f);
        return (toNear - ((fromNear + fromFar) / 2f), toFar - fromFar, overlap, MathF.Max(0f, toNear - fromFar), across);
    }
}
