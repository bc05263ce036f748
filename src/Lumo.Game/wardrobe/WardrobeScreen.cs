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
public abstract partial class WardrobeScreen : Behaviour, IKeyCommands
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
    private readonly List<string> notFound = [];
    private bool quiet;
    private bool confirmingReset;

    protected WardrobeScreen(WardrobeTable table)
    {
        Table = table;
        states = new int[table.LastSlot + 1];
        stateKeys = [.. Enumerable.Range(0, states.Length).Select(table.StateKey)];
        buttons = new Button?[table.LastSlot + 1];
        history = new LookHistory(this);
        Ring = WardrobeScreens.LinksOf(table);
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
        foreach (var scene in Ring?.Scenes ?? [])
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

        if (Root.QueryButton(ShellNames.Dice) is { } dice)
        {
            dice.Clicked += RollOutfit;
        }

        WireFavourites();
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

        CloseFavourites();

        if (ReferenceEquals(Game.Keyboard.Commands, this))
        {
            Game.Keyboard.Commands = null;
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

        ShowFavourites();
    }

    /// <summary>Runs on the first frame before any slot is restored; the Iona screens record their costume here.</summary>
    protected virtual void OnFirstFrame()
    {
    }

    /// <summary>Each element the screen looked for and did not find, once, in the words it wrote on the log.</summary>
    public IReadOnlyList<string> NotFound => notFound;

    /// <summary>Reports an element that is not there: a warning, or for a button an info line, as the screens always wrote.</summary>
    protected void ReportNotFound(string line, bool asWarning = true)
    {
        if (asWarning)
        {
            Log.Warning(line);
        }
        else
        {
            Log.Info(line);
        }

        if (!notFound.Contains(line))
        {
            notFound.Add(line);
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
            ReportNotFound("Element with name '" + name + "' not found in " + Table.SceneName + "!");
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
}
