namespace Lumo.Platform.Ui;

/// <summary>
/// Play without a mouse. Tab and Shift+Tab move a focus over the screen's displayed buttons in the order
/// the game gives (<see cref="FocusOrder"/>); Enter or Space works the focused button, and a bound key
/// (<see cref="Bindings"/>) its own button, hidden or not: a key's press and release are the button's
/// press and release, so they give the same feedback, sound and click a pointer does. Gamepads come in
/// as further devices of keys, each holding its presses apart, and move the focus on screen
/// (<see cref="MoveFocus(FocusDirection)"/>). The focus is shown only once a key or a gamepad has moved
/// it, and hidden again by a pointer. A question on screen (<see cref="Ask"/>)
/// takes every key until it is answered.
/// </summary>
public sealed class KeyboardPlay(Func<IReadOnlyList<UiDocument>> documents, EventDispatcher dispatcher)
{
    // Keys hold presses of their own, apart from the pointers' (which count up from 0); each gamepad's
    // keys hold theirs below the keyboard's.
    private const int FirstKeyPointer = -1000;
    private const int PointersPerDevice = 64;

    // Held keys by device: 0 the keyboard, gamepads from 1.
    private readonly HashSet<(int Device, GameKey Key)> held = [];
    private readonly List<Element> focusable = [];
    private readonly List<RectF> focusableBoxes = [];

    // The question on screen, if any: its answers in Tab order, the one Escape works, and the focus before it.
    private IReadOnlyList<string>? answers;
    private string? escapeAnswer;
    private IKeyCommands? answerKeys;
    private Element? focusedBefore;
    private bool shownBefore;

    /// <summary>Element names in the order Tab visits them; names the screen lacks are passed over.</summary>
    public IReadOnlyList<string> FocusOrder { get; set; } = [];

    /// <summary>Keys that work a button by its name, on any screen that has it.</summary>
    public IReadOnlyDictionary<GameKey, string> Bindings { get; set; } = new Dictionary<GameKey, string>();

    /// <summary>The open screen's commands (undo and the like), asked first for every key; null for none.</summary>
    public IKeyCommands? Commands { get; set; }

    /// <summary>The focused button, while it is on screen.</summary>
    public Element? Focused { get; private set; }

    /// <summary>Whether the focus is to be drawn: a key moved it, and no pointer has been used since.</summary>
    public bool FocusShown { get; private set; }

    /// <summary>Goes up whenever the focus or its showing changes, so the host draws again.</summary>
    public int Version { get; private set; }

    /// <summary>Whether a question is taking the keys.</summary>
    public bool IsAsking => answers is not null;

    /// <summary>
    /// A question takes every key until <see cref="EndQuestion"/>: Tab and Shift+Tab go round its answers
    /// only, Enter or Space work the focused one, Escape works <paramref name="escape"/>, and every other key
    /// does nothing (the screen's commands and the bindings included). The focus starts on
    /// <paramref name="first"/>, shown at once so that the player sees what Enter will do (unless
    /// <paramref name="show"/> is false: then the first Tab puts it there); keys held as the question
    /// opens are let go of without their clicks. <paramref name="keys"/>, when given, is asked first for
    /// every key while the question shows, for keys of its own.
    /// </summary>
    public void Ask(IReadOnlyList<string> answerNames, string first, string escape, IKeyCommands? keys = null, bool show = true)
    {
        LetGoOfAll();
        if (answers is null)
        {
            (focusedBefore, shownBefore) = (Focused, FocusShown);
        }

        (answers, escapeAnswer, answerKeys) = (answerNames, escape, keys);
        Focused = show ? Find(first) as Button : null;
        FocusShown = Focused is not null;
        Version++;
    }

    /// <summary>The question is answered: the keys work as before it, and the focus goes back where it was.</summary>
    public void EndQuestion()
    {
        if (answers is null)
        {
            return;
        }

        (answers, escapeAnswer, answerKeys) = (null, null, null);
        (Focused, FocusShown) = (focusedBefore, shownBefore);
        focusedBefore = null;
        Version++;
    }

    /// <summary>
    /// A key went down, on the keyboard or (<paramref name="device"/> from 1) as a gamepad's button. A key
    /// still held sends nothing more (no repeat).
    /// </summary>
    public void KeyDown(GameKey key, bool shift, int device = 0)
    {
        if (!held.Add((device, key)))
        {
            return;
        }

        if ((answers is null ? Commands : answerKeys)?.KeyDown(key) == true)
        {
            // Taken: its release must not let go of a press it never made.
            held.Remove((device, key));
            return;
        }

        switch (key)
        {
            case GameKey.Tab:
                MoveFocus(shift ? -1 : 1);
                break;
            case GameKey.Enter or GameKey.Space when FocusedOnScreen() is { } focused:
                dispatcher.Press(focused, PointerOf(device, key));
                break;
            default:
                if (BoundTo(key) is { } name && Find(name) is { } bound)
                {
                    dispatcher.Press(bound, PointerOf(device, key));
                }

                break;
        }
    }

    public void KeyUp(GameKey key, int device = 0)
    {
        if (held.Remove((device, key)))
        {
            dispatcher.Release(PointerOf(device, key));
        }
    }

    /// <summary>A gamepad was used: the focus, wherever it is, is shown.</summary>
    public void ShowFocus()
    {
        if (!FocusShown && FocusedOnScreen() is not null)
        {
            FocusShown = true;
            Version++;
        }
    }

    /// <summary>A pointer was pressed: the focus stays where it is, but is no longer shown.</summary>
    public void PointerUsed()
    {
        if (FocusShown)
        {
            FocusShown = false;
            Version++;
        }
    }

    /// <summary>Lets go of every held key (the window lost the keyboard): presses end without clicks.</summary>
    public void LetGoOfAll()
    {
        foreach (var (device, key) in held)
        {
            dispatcher.Cancel(PointerOf(device, key));
        }

        held.Clear();
    }

    /// <summary>Lets go of the keys one device holds (a gamepad taken away): presses end without clicks.</summary>
    public void LetGoOf(int device)
    {
        foreach (var (from, key) in held)
        {
            if (from == device)
            {
                dispatcher.Cancel(PointerOf(device, key));
            }
        }

        held.RemoveWhere(press => press.Device == device);
    }

    /// <summary>The focused button if it is still displayed on a live screen; the focus is dropped otherwise.</summary>
    public Element? FocusedOnScreen()
    {
        if (Focused is { } focused && !IsShown(focused))
        {
            Focused = null;
            Version++;
        }

        return Focused;
    }

    /// <summary>
    /// Moves the focus on screen to the nearest displayed button that way (<see cref="SpatialFocus"/>),
    /// among those Tab visits; from no focus, to the first of them. It shows the focus; at the last
    /// button that way it stays.
    /// </summary>
    public void MoveFocus(FocusDirection direction)
    {
        FindFocusable();
        if (focusable.Count == 0)
        {
            return;
        }

        var at = Focused is null ? -1 : focusable.IndexOf(Focused);
        var next = at < 0 ? 0 : Nearest(at, direction);
        if (next < 0)
        {
            ShowFocus();
            return;
        }

        Focused = focusable[next];
        FocusShown = true;
        Version++;
    }

    private int Nearest(int at, FocusDirection direction)
    {
        focusableBoxes.Clear();
        foreach (var button in focusable)
        {
            focusableBoxes.Add(CanvasTransform.Of(button).Box(button));
        }

        return SpatialFocus.Nearest(focusableBoxes[at], focusableBoxes, direction);
    }

    private void MoveFocus(int step)
    {
        FindFocusable();
        if (focusable.Count == 0)
        {
            return;
        }

        var at = Focused is null ? -1 : focusable.IndexOf(Focused);
        var next = at < 0 ? (step > 0 ? 0 : focusable.Count - 1) : (at + step + focusable.Count) % focusable.Count;
        Focused = focusable[next];
        FocusShown = true;
        Version++;
    }

    // The buttons the focus may go to: the question's answers while one shows, else those of the order, displayed.
    private void FindFocusable()
    {
        focusable.Clear();
        foreach (var name in answers ?? FocusOrder)
        {
            if (Find(name) is Button button && IsShown(button))
            {
                focusable.Add(button);
            }
        }
    }

    // The button a key works by its name: while a question shows, only Escape has one.
    private string? BoundTo(GameKey key) =>
        answers is not null ? (key == GameKey.Escape ? escapeAnswer : null)
        : Bindings.TryGetValue(key, out var name) ? name : null;

    private Element? Find(string name)
    {
        foreach (var document in documents())
        {
            if (document.Query(name) is { } element)
            {
                return element;
            }
        }

        return null;
    }

    private bool IsShown(Element element)
    {
        if (element.Document is not { } document || !documents().Contains(document))
        {
            return false;
        }

        for (Element? e = element; e is not null; e = e.Parent)
        {
            if (e.Display == DisplayStyle.None)
            {
                return false;
            }
        }

        return true;
    }

    private static int PointerOf(int device, GameKey key) => FirstKeyPointer - (device * PointersPerDevice) - (int)key;
}
