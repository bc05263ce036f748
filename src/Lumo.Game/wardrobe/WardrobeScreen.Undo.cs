using Lumo.Platform.Ui;

namespace Lumo.Game.Wardrobe;

// Undo, redo and reset, and the keys that work them.
public abstract partial class WardrobeScreen
{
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
    public void AskToReset() => ShowQuestion(emptyingPlace: -1);

    /// <summary>Yes: every slot back to the look and keys of a first run, as one step that can be undone.</summary>
    public void ConfirmReset()
    {
        if (!confirmingReset)
        {
            return;
        }

        var place = emptying;
        CloseQuestion();
        if (place >= 0)
        {
            EmptyFavourite(place);
            BackToFavourites(place);
            return;
        }

        Dress(Table.Slots, firstRunLooks ??= new int[Table.Slots.Count]);
    }

    // State 0 for every slot: a first run's look.
    private int[]? firstRunLooks;

    public void CancelReset()
    {
        var place = emptying;
        CloseQuestion();
        if (place >= 0)
        {
            BackToFavourites(place);
        }
    }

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

    // The question, about a reset or about emptying a favourite's place.
    private void ShowQuestion(int emptyingPlace)
    {
        if (Root.Query(ResetQuestion) is { } question)
        {
            emptying = emptyingPlace;
            question.Style.Display = DisplayStyle.Flex;
            confirmingReset = true;
            Game.Keyboard.Ask(ResetAnswers, first: ResetNo, escape: ResetNo);
        }
    }

    private void CloseQuestion()
    {
        confirmingReset = false;
        emptying = -1;
        Game.Keyboard.EndQuestion();
        if (Root.Query(ResetQuestion) is { } question)
        {
            question.Style.Display = DisplayStyle.None;
        }
    }
}
