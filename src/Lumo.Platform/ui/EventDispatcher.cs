namespace Lumo.Platform.Ui;

/// <summary>
/// Routes pointer input to the elements of the live documents.
/// <para>
/// Pointer down runs the trickle-down handlers from the root to the target, then the bubbling handlers
/// from the target back to the root. Pointer up and click bubble only. A button under the press captures
/// the pointer: its release goes to it wherever the pointer is, and it is clicked only when released over
/// it, its own click action first, then the bubbling click handlers. Any other element is clicked when the
/// press and the release land on it.
/// </para>
/// <code>
///   root            press on "icon" inside "button":
///    └ button         trickle: root, button, icon   bubble: icon, button, root
///       └ icon        the button captures; release anywhere: up to button; over it: click
/// </code>
/// </summary>
public sealed class EventDispatcher(Func<IReadOnlyList<UiDocument>> documents)
{
    private readonly Dictionary<int, Button> captures = [];
    private readonly Dictionary<int, Element> pressed = [];
    private readonly List<Element> path = [];
    private readonly ListPool<Element> routes = new();
    private readonly ListPool<Delegate> handlerLists = new();
    private readonly ListPool<Action> actionLists = new();
    private readonly PointerDownEvent downEvent = new();
    private readonly PointerUpEvent upEvent = new();
    private readonly ClickEvent clickEvent = new();

    /// <summary>A pointer went down at a canvas point; <paramref name="timestamp"/> is the input's own time (nanoseconds).</summary>
    public void PointerDown(float x, float y, int pointerId = 0, ulong timestamp = 0)
    {
        // A second press of a pointer whose release never came: that release is taken as lost first.
        Cancel(pointerId, x, y);
        var target = HitTest(x, y);
        if (target is null)
        {
            pressed.Remove(pointerId);
            return;
        }

        pressed[pointerId] = target;
        var button = NearestButton(target);
        if (button is not null)
        {
            captures[pointerId] = button;
        }

        downEvent.Reset(target, x, y, pointerId, timestamp);
        BuildPath(target);
        Trickle(downEvent);
        Bubble(downEvent);
    }

    /// <summary>A pointer went up at a canvas point; <paramref name="timestamp"/> is the input's own time (nanoseconds).</summary>
    public void PointerUp(float x, float y, int pointerId = 0, ulong timestamp = 0)
    {
        var over = HitTest(x, y);
        pressed.TryGetValue(pointerId, out var pressTarget);
        pressed.Remove(pointerId);
        if (captures.Remove(pointerId, out var captured) && IsLive(captured))
        {
            upEvent.Reset(captured, x, y, pointerId, timestamp);
            BuildPath(captured);
            Bubble(upEvent);
            if (over is not null && IsInside(over, captured))
            {
                Click(captured, x, y, pointerId);
            }

            return;
        }

        if (over is null)
        {
            return;
        }

        upEvent.Reset(over, x, y, pointerId, timestamp);
        BuildPath(over);
        Bubble(upEvent);
        if (ReferenceEquals(over, pressTarget))
        {
            Click(over, x, y, pointerId);
        }
    }

    /// <summary>
    /// A press of <paramref name="target"/> itself, not of whatever is under a point (a key that works a
    /// button, even one the panel hides): the same events a pointer's press over it gives.
    /// </summary>
    public void Press(Element target, int pointerId)
    {
        Cancel(pointerId);
        var box = CanvasTransform.Of(target).Box(target);
        var (x, y) = (box.X + (box.W / 2), box.Y + (box.H / 2));
        pressed[pointerId] = target;
        if (NearestButton(target) is { } button)
        {
            captures[pointerId] = button;
        }

        downEvent.Reset(target, x, y, pointerId);
        BuildPath(target);
        Trickle(downEvent);
        Bubble(downEvent);
    }

    /// <summary>The release of a <see cref="Press(Element, int)"/>: its pointer-up and then its click, as over the element.</summary>
    public void Release(int pointerId)
    {
        pressed.Remove(pointerId, out var target);
        captures.Remove(pointerId, out var captured);
        var released = captured ?? target;
        if (released is null || !IsLive(released))
        {
            return;
        }

        var box = CanvasTransform.Of(released).Box(released);
        var (x, y) = (box.X + (box.W / 2), box.Y + (box.H / 2));
        upEvent.Reset(released, x, y, pointerId);
        BuildPath(released);
        Bubble(upEvent);
        Click(released, x, y, pointerId);
    }

    /// <summary>
    /// Ends a press that will never be released (a touch the system took back): the captured button gets
    /// its pointer-up, so it drops its pressed look, but no click.
    /// </summary>
    public void Cancel(int pointerId, float x = float.NaN, float y = float.NaN)
    {
        pressed.Remove(pointerId);
        if (captures.Remove(pointerId, out var captured) && IsLive(captured))
        {
            upEvent.Reset(captured, x, y, pointerId);
            BuildPath(captured);
            Bubble(upEvent);
        }
    }

    /// <summary>Forgets presses and captures, for instance when the scene they belong to is gone.</summary>
    public void Reset()
    {
        captures.Clear();
        pressed.Clear();
    }

    /// <summary>The front-most displayed, pickable element under a canvas point.</summary>
    public Element? HitTest(float x, float y)
    {
        var docs = documents();
        for (var i = docs.Count - 1; i >= 0; i--)
        {
            var hit = HitTest(docs[i].Root, CanvasTransform.Identity, x, y);
            if (hit is not null)
            {
                return hit;
            }
        }

        return null;
    }

    /// <summary>Whether any button lies under the point, for the hand cursor.</summary>
    public bool IsOverButton(float x, float y)
    {
        var hit = HitTest(x, y);
        return hit is not null && NearestButton(hit) is not null;
    }

    private static Element? HitTest(Element element, CanvasTransform parent, float x, float y)
    {
        if (element.Display == DisplayStyle.None)
        {
            return null;
        }

        var own = parent.Enter(element);
        for (var i = element.Children.Count - 1; i >= 0; i--)
        {
            var hit = HitTest(element.Children[i], own, x, y);
            if (hit is not null)
            {
                return hit;
            }
        }

        return element.Pickable && element.Parent is not null && own.Box(element).Contains(x, y) ? element : null;
    }

    private static Button? NearestButton(Element element)
    {
        for (Element? e = element; e is not null; e = e.Parent)
        {
            if (e is Button b)
            {
                return b;
            }
        }

        return null;
    }

    private static bool IsInside(Element element, Element ancestor)
    {
        for (Element? e = element; e is not null; e = e.Parent)
        {
            if (ReferenceEquals(e, ancestor))
            {
                return true;
            }
        }

        return false;
    }

    private bool IsLive(Element element)
    {
        var document = element.Document;
        if (document is null)
        {
            return false;
        }

        // By index: a foreach over the interface would allocate its enumerator on every release.
        var live = documents();
        for (var i = 0; i < live.Count; i++)
        {
            if (ReferenceEquals(live[i], document))
            {
                return true;
            }
        }

        return false;
    }

    private void Click(Element target, float x, float y, int pointerId)
    {
        if (target is Button button)
        {
            // Copied first: a click action may rewire or replace the tree.
            var actions = actionLists.Rent();
            button.CopyClickActions(actions);
            foreach (var action in actions)
            {
                action();
            }

            actionLists.Return(actions);
        }

        clickEvent.Reset(target, x, y, pointerId);
        BuildPath(target);
        Bubble(clickEvent);
    }

    private void BuildPath(Element target)
    {
        path.Clear();
        for (Element? e = target; e is not null; e = e.Parent)
        {
            path.Add(e);
        }

        path.Reverse();
    }

    private void Trickle<TEvent>(TEvent e)
        where TEvent : UiEvent
    {
        // Copied: a handler may send another event along a path of its own.
        var route = routes.Rent();
        route.AddRange(path);
        foreach (var element in route)
        {
            if (e.IsPropagationStopped)
            {
                break;
            }

            Invoke(element, e, TrickleDown.TrickleDown);
        }

        routes.Return(route);
    }

    private void Bubble<TEvent>(TEvent e)
        where TEvent : UiEvent
    {
        var route = routes.Rent();
        route.AddRange(path);
        for (var i = route.Count - 1; i >= 0; i--)
        {
            if (e.IsPropagationStopped)
            {
                break;
            }

            Invoke(route[i], e, TrickleDown.NoTrickleDown);
        }

        routes.Return(route);
    }

    private void Invoke<TEvent>(Element element, TEvent e, TrickleDown phase)
        where TEvent : UiEvent
    {
        // Copied first: a handler may register or remove handlers.
        var handlers = handlerLists.Rent();
        element.CopyHandlers(typeof(TEvent), phase, handlers);
        e.CurrentTarget = element;
        foreach (var handler in handlers)
        {
            ((Action<TEvent>)handler)(e);
        }

        handlerLists.Return(handlers);
    }

    /// <summary>
    /// Lists lent out for copies made while an event is sent, so that sending one allocates nothing; a
    /// handler that sends another event while one is on its way gets lists of its own.
    /// </summary>
    private sealed class ListPool<T>
    {
        private readonly Stack<List<T>> free = new();

        public List<T> Rent() => free.TryPop(out var list) ? list : [];

        public void Return(List<T> list)
        {
            list.Clear();
            free.Push(list);
        }
    }
}
