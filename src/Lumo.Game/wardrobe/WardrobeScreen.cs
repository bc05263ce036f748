using System.Globalization;
using Lumo.Platform.Audio;
using Lumo.Platform.Logging;
using Lumo.Platform.Objects;
using Lumo.Platform.Rendering;
using Lumo.Platform.Ui;

namespace Lumo.Game.Wardrobe;

/// <summary>
/// The behaviour every character screen shares. It wires its slot buttons when enabled, restores every
/// slot from the preferences store on its first frame (slot 1 to 10, each completely before the next),
/// and afterwards runs only on clicks and presses. A slot's apply operation shows the look of its current
/// state, stores that state, and moves the state to its successor; so the store holds the look on screen
/// and the slot field holds the state the next click will show.
/// </summary>
public abstract class WardrobeScreen : Behaviour, IKeyCommands
{
    public const string MainCharacter = "MainCharacter";
    public const string MainCharacterBack = "MainCharacter_back";
    public const string NextCharacter = "NextCharacter";
    public const string LastCharacter = "LastCharacter";
    public const float PressedScale = 1.03f;
    public const float PressSoundVolume = 0.25f;
    public const string MissingSoundMessage = "The button press sound clip or the audio source is missing.";

    public static Color ShownTint => Tints.Shown;

    public static Color HiddenTint => Tints.Hidden;
    public static readonly Color PressedTint = new(0.75f, 0.75f, 0.75f, 1f);
    public static readonly Color ReleasedTint = new(1f, 1f, 1f, 1f);

    /// <summary>Slot button background while pressed; authored in the scene.</summary>
    public Picture? activeSprite;

    /// <summary>Slot button background when released; authored in the scene.</summary>
    public Picture? defaultSprite;

    /// <summary>The press sound; authored in the scene.</summary>
    public AudioClip? buttonPressSound;

    /// <summary>Made anew each time the screen is enabled; plays the press sound.</summary>
    public AudioSource? audioSource;

    private readonly int[] states;

    // The stored key of each slot, by number, made once so that a click builds no string.
    private readonly string[] stateKeys;
    private readonly Button?[] buttons;
    private readonly LookHistory history;
    private bool quiet;
    private bool confirmingReset;

    protected WardrobeScreen(WardrobeTable table)
    {
        Table = table;
        states = new int[table.LastSlot + 1];
        stateKeys = [.. Enumerable.Range(0, states.Length).Select(table.StateKey)];
        buttons = new Button?[table.LastSlot + 1];
        history = new LookHistory(this);
    }

    /// <summary>
    /// The log as the slots write to it: silent while a reset replays a first run, so that undo, redo and
    /// reset write no lines of their own.
    /// </summary>
    protected ILog ScreenLog => quiet ? SilentLog.Instance : Log;

    public WardrobeTable Table { get; }

    /// <summary>The current state of a slot: the state its next click shows.</summary>
    public int State(int slot) => states[slot];

    /// <summary>The slot button found when the screen was enabled (held, never read back).</summary>
    public Button? ButtonOf(int slot) => buttons[slot];

    /// <summary>A slot's state, for the named state fields of each character's screen.</summary>
    protected ref int StateField(int slot) => ref states[slot];

    protected IPreferences Prefs => Game.Preferences;

    protected Element Root => Document.Root;

    /// <summary>The root of the screen's document, for its undo history.</summary>
    internal Element ScreenRoot => Document.Root;

    protected override void OnEnable()
    {
        foreach (var scene in Table.Next.Scenes.Concat(Table.Last.Scenes))
        {
            Game.MayOpen(scene);
        }

        if (Table.Costume is { } costume)
        {
            Game.MayOpen(costume.OtherScene);
        }

        audioSource = GameObject.AddAudioSource();
        foreach (var slot in Table.Slots)
        {
            if (slot.Number <= 8)
            {
                WireSlot(slot);
            }
        }

        if (Table.SlotOf(9) is { } viewSwap)
        {
            WireSlot(viewSwap);
        }

        FindOrReport(NextCharacter)?.RegisterCallback<ClickEvent>(NextCharacterLoad);
        FindOrReport(LastCharacter)?.RegisterCallback<ClickEvent>(LastCharacterLoad);
        if (Table.SlotOf(10) is { } tenth)
        {
            WireSlot(tenth);
        }

        OnWired();
        Game.Keyboard.Commands = this;
        if (Root.QueryButton(ResetYes) is { } yes)
        {
            yes.Clicked += ConfirmReset;
        }

        if (Root.QueryButton(ResetNo) is { } no)
        {
            no.Clicked += CancelReset;
        }

        if (Root.QueryButton(Camera) is { } camera)
        {
            camera.Clicked += SavePicture;
        }
    }

    public const string Camera = "Camera";

    /// <summary>
    /// A picture of the outfit: her background and herself, no control, at the canvas's full size. The
    /// camera sounds as a button press does, and the picture's flash and outcome show by the camera.
    /// </summary>
    public void SavePicture()
    {
        // Heard, or silent without a word: the picture's own line is all the log says of it.
        TryPlayPressSound(buttonPressSound);
        OutfitPicture.Save(Game, new[] { "Background", MainCharacterBack, MainCharacter }.Select(Root.Query).OfType<Element>(), Game.PicturesFolder, Table.Character, Root.QueryButton(Camera));
    }

    protected override void OnDisable()
    {
        if (confirmingReset)
        {
            CloseQuestion();
        }

        if (ReferenceEquals(Game.Keyboard.Commands, this))
        {
            Game.Keyboard.Commands = null;
        }
    }

    // ----- undo, redo and reset -----

    public const string ResetQuestion = "ResetConfirm";
    public const string ResetYes = "ResetYes";
    public const string ResetNo = "ResetNo";

    // The question's answers in Tab order, as they stand on screen.
    private static readonly string[] ResetAnswers = [ResetYes, ResetNo];

    /// <summary>How many slot clicks of a visit undo can take back, the last ones.</summary>
    public const int UndoDepth = LookHistory.Depth;

    /// <summary>Takes back the last slot click of this visit: looks, wing marks, states and keys as they were.</summary>
    public bool Undo() => history.Undo();

    /// <summary>Does again what <see cref="Undo"/> took back.</summary>
    public bool Redo() => history.Redo();

    /// <summary>Whether the question before a reset is showing.</summary>
    public bool IsAskingToReset => confirmingReset;

    /// <summary>
    /// Asks whether to start the outfit again; nothing happens until the player says yes. The question takes
    /// every key while it shows, and the keyboard's focus starts on the cross, so that Enter on a stray key
    /// press keeps the outfit.
    /// </summary>
    public void AskToReset()
    {
        if (Root.Query(ResetQuestion) is { } question)
        {
            question.Style.Display = DisplayStyle.Flex;
            confirmingReset = true;
            Game.Keyboard.Ask(ResetAnswers, first: ResetNo, escape: ResetNo);
        }
    }

    /// <summary>Yes: every slot back to the look and keys of a first run, as one step that can be undone.</summary>
    public void ConfirmReset()
    {
        if (!confirmingReset)
        {
            return;
        }

        CloseQuestion();
        history.Remember();
        quiet = true;
        try
        {
            foreach (var slot in Table.Slots)
            {
                states[slot.Number] = 0;
            }

            foreach (var slot in Table.Slots)
            {
                Apply(slot.Number);
            }
        }
        finally
        {
            quiet = false;
        }
    }

    public void CancelReset() => CloseQuestion();

    bool IKeyCommands.KeyDown(GameKey key)
    {
        switch (key)
        {
            case GameKey.Undo:
                Undo();
                return true;
            case GameKey.Redo:
                Redo();
                return true;
            case GameKey.Reset:
                AskToReset();
                return true;
            case GameKey.SavePicture:
                SavePicture();
                return true;
            default:
                return false;
        }
    }

    private void CloseQuestion()
    {
        confirmingReset = false;
        Game.Keyboard.EndQuestion();
        if (Root.Query(ResetQuestion) is { } question)
        {
            question.Style.Display = DisplayStyle.None;
        }
    }

    /// <summary>Runs at the end of enabling; the Iona screens wire their costume flag here.</summary>
    protected virtual void OnWired()
    {
    }

    protected override void Start()
    {
        OnFirstFrame();
        foreach (var slot in Table.Slots)
        {
            states[slot.Number] = Prefs.GetInt(Table.StateKey(slot.Number));
            Apply(slot.Number);
        }
    }

    /// <summary>Runs on the first frame before any slot is restored; the Iona screens record their costume here.</summary>
    protected virtual void OnFirstFrame()
    {
    }

    // The apply operations, by the names the screens are known by.
    public void Item1Able() => Apply(1);

    public void Item2Able() => Apply(2);

    public void Item3Able() => Apply(3);

    public void Item4Able() => Apply(4);

    public void Item5Able() => Apply(5);

    public void Item6Able() => Apply(6);

    public void Item7Able() => Apply(7);

    public void Item8Able() => Apply(8);

    public void Item9Able() => Apply(9);

    public void Item10Able() => Apply(10);

    /// <summary>The apply operation of a slot. A slot the screen does not have does nothing.</summary>
    public void Apply(int number)
    {
        if (Table.SlotOf(number) is not { } slot)
        {
            return;
        }

        var state = states[number];
        switch (slot.Kind)
        {
            case ToggleSlot toggle:
                ChangeWings(slot.ButtonName, state);
                var hide = state == 1;
                for (var i = 0; i < toggle.Elements.Count; i++)
                {
                    SetTint(toggle.Elements[i], !hide);
                }

                if (number == 1 && Table.Slot1Log && hide)
                {
                    ScreenLog.Info(state.ToString(CultureInfo.InvariantCulture));
                }

                Store(number, state);
                states[number] = hide ? 0 : 1;
                break;

            case CycleSlot cycle:
                ChangeWings(slot.ButtonName, state);
                var row = cycle.RowFor(state);
                ShowPattern(row.Pattern);

                Store(number, state);
                states[number] = row.Successor;
                break;

            case ViewSwapSlot swap:
                var back = state == swap.BackViewState;
                SetDisplay(MainCharacterBack, back);
                SetDisplay(MainCharacter, !back);
                Store(number, state);
                states[number] = back ? 1 - swap.BackViewState : swap.BackViewState;
                break;

            case PairedSlot paired:
                ChangeWings(slot.ButtonName, state);
                Store(number, state);
                states[number] = paired.Successor(state);
                ShowPairedSlots();
                break;

            case CustomSlot:
                ApplyCustom(number, state);
                break;
        }
    }

    /// <summary>
    /// The combined look of the paired slots 2 and 6, chosen from both states as they are now, and the
    /// info lines that go with it (Karoline's and Rosa's <c>Item2and6</c>).
    /// </summary>
    protected virtual void ShowPairedSlots()
    {
        if (Table.PairedRowFor(states[2], states[6]) is not { } row)
        {
            return;
        }

        ShowPattern(row.Pattern);
        for (var i = 0; i < row.Log.Count; i++)
        {
            ScreenLog.Info(row.Log[i]);
        }
    }

    private void ShowPattern(IReadOnlyList<LayerTint> pattern)
    {
        for (var i = 0; i < pattern.Count; i++)
        {
            SetTint(pattern[i].Element, pattern[i].Shown);
        }
    }

    /// <summary>The apply operation of a slot that is a routine of its screen alone.</summary>
    protected virtual void ApplyCustom(int number, int state)
    {
    }

    /// <summary>Sets a slot's state field (used by screen routines that advance a slot themselves).</summary>
    protected void SetState(int number, int state) => states[number] = state;

    /// <summary>For undo: a slot's state as it was.</summary>
    internal void SetStateForUndo(int number, int state) => states[number] = state;

    /// <summary>Holds a slot's button anew (a screen routine that finds its button again).</summary>
    protected void SetButton(int number, Button? button) => buttons[number] = button;

    protected void Store(int number, int state) => Prefs.SetInt(stateKeys[number], state);

    /// <summary>Gives a layer the shown tint (all four channels 256) or the hidden tint (all 0).</summary>
    protected void SetTint(string elementName, bool shown)
    {
        if (!Tints.Show(Root.Query(elementName), shown))
        {
            ReportMissingLayer(elementName);
        }
    }

    protected void SetDisplay(string elementName, bool displayed)
    {
        if (Root.Query(elementName) is { } element)
        {
            element.Style.Display = displayed ? DisplayStyle.Flex : DisplayStyle.None;
        }
        else
        {
            ReportMissingLayer(elementName);
        }
    }

    public void ChangeWings(string buttonName, int state) => WingMarks.Change(Document, ScreenLog, Table.WingMarks, buttonName, state);

    // ----- press feedback -----

    /// <summary>Wires press feedback: the active picture, the press sound and a darker, larger target while held.</summary>
    public void AddButtonListeners(string buttonName, string itemName)
    {
        var button = Root.QueryButton(buttonName);
        if (button is null)
        {
            Log.Info("Button with name'" + buttonName + "' not found!");
            return;
        }

        button.RegisterCallback<PointerDownEvent>(_ => ChangeToActive(buttonName, itemName), TrickleDown.TrickleDown);
        button.RegisterCallback<PointerUpEvent>(_ => ChangeToDefault(buttonName, itemName));
    }

    public void ChangeToActive(string buttonName, string itemName) =>
        Feedback(buttonName, itemName, activeSprite, withSound: true, new Vector2F(PressedScale, PressedScale), PressedTint);

    public void ChangeToDefault(string buttonName, string itemName) =>
        Feedback(buttonName, itemName, defaultSprite, withSound: false, Vector2F.One, ReleasedTint);

    public void PlaySound(AudioClip? clip)
    {
        if (!TryPlayPressSound(clip))
        {
            Log.Warning(MissingSoundMessage);
        }
    }

    /// <summary>Plays a clip once at the press sound's volume; false when the clip or the sound source is missing.</summary>
    private bool TryPlayPressSound(AudioClip? clip)
    {
        if (clip is null || !audioSource.IsPresent())
        {
            return false;
        }

        audioSource!.PlayOneShot(clip, PressSoundVolume);
        return true;
    }

    private void Feedback(string buttonName, string itemName, Picture? picture, bool withSound, Vector2F scale, Color tint)
    {
        var button = Root.QueryButton(buttonName);
        if (button is not null)
        {
            button.Style.BackgroundImage = picture;
            if (withSound)
            {
                PlaySound(buttonPressSound);
            }
        }
        else
        {
            Log.Info("Button with name'" + buttonName + "' not found!");
        }

        var item = Root.Query(itemName);
        if (item is null)
        {
            Log.Warning("Item with name '" + itemName + "' not found!");
            return;
        }

        item.Style.Scale = scale;
        item.Style.BackgroundImageTint = tint;
    }

    // ----- the character ring -----

    public void NextCharacterLoad(ClickEvent e) => RingMove(Table.Next);

    public void LastCharacterLoad(ClickEvent e) => RingMove(Table.Last);

    private void RingMove(RingTarget target)
    {
        // The request takes effect after this handler, so the save below always runs first.
        Open(target);
        Prefs.Save();
    }

    /// <summary>Requests the scene a ring button leads to; the screens next to Iona open her costume through <c>LoadIona</c>.</summary>
    protected virtual void Open(RingTarget target)
    {
        if (target is SceneTarget scene)
        {
            Game.LoadScene(scene.Name);
        }
    }

    /// <summary>
    /// Finds an element the screen wires by name; one that is missing is reported with the scene it is
    /// missing from, and the rest of the screen works without it.
    /// </summary>
    protected Element? FindOrReport(string name, bool buttonOnly = false)
    {
        var element = buttonOnly ? Root.QueryButton(name) : Root.Query(name);
        if (element is null)
        {
            Log.Warning("Element with name '" + name + "' not found in " + Table.SceneName + "!");
        }

        return element;
    }

    private void WireSlot(Slot slot)
    {
        var button = Root.QueryButton(slot.ButtonName);
        buttons[slot.Number] = button;
        if (button is not null)
        {
            var number = slot.Number;
            button.Clicked += () =>
            {
                history.Remember();
                Apply(number);
            };
        }

        if (slot.FeedbackTarget is { } target)
        {
            AddButtonListeners(slot.ButtonName, target);
        }
    }

    private void ReportMissingLayer(string elementName) => Log.Warning("Layer with name '" + elementName + "' not found!");
}
