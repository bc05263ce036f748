using Lumo.Game.Wardrobe;
using Lumo.Platform.Ui;

namespace Lumo.Game;

/// <summary>
/// What the keys do in this game: Tab walks the left column of item buttons top to bottom, the right
/// column, the arrows, Iona's flag, the music and settings buttons, then the top row leftwards from the
/// camera over the dice and the heart to the logo; 1 ... 9 and 0 work item buttons 1 ... 10, the arrow
/// keys the ring, M the music, H the settings panel, D the dice, F the heart (the favourites), and Enter
/// (with nothing focused) the start screen's button.
/// </summary>
public static class GameKeys
{
    public static readonly IReadOnlyList<string> FocusOrder =
    [
        "ButtonItem1", "ButtonItem2", "ButtonItem3", "ButtonItem4", "ButtonItem5",
        "ButtonItem6", "ButtonItem7", "ButtonItem8", "ButtonItem9", "ButtonItem10",
        WardrobeScreen.LastCharacter, WardrobeScreen.NextCharacter,
        IonaTable.Table.Costume!.ButtonName, IonaXmasTable.Table.Costume!.ButtonName,
        ShellNames.Music, ShellNames.Clother, WardrobeScreen.Camera, ShellNames.Dice, ShellNames.Heart, ShellNames.Logo,
        ShellNames.CelestineButton,
    ];

    public static readonly IReadOnlyDictionary<GameKey, string> Bindings = new Dictionary<GameKey, string>
    {
        [GameKey.Digit1] = "ButtonItem1",
        [GameKey.Digit2] = "ButtonItem2",
        [GameKey.Digit3] = "ButtonItem3",
        [GameKey.Digit4] = "ButtonItem4",
        [GameKey.Digit5] = "ButtonItem5",
        [GameKey.Digit6] = "ButtonItem6",
        [GameKey.Digit7] = "ButtonItem7",
        [GameKey.Digit8] = "ButtonItem8",
        [GameKey.Digit9] = "ButtonItem9",
        [GameKey.Digit0] = "ButtonItem10",
        [GameKey.Left] = WardrobeScreen.LastCharacter,
        [GameKey.Right] = WardrobeScreen.NextCharacter,
        [GameKey.M] = ShellNames.Music,
        [GameKey.H] = ShellNames.Clother,
        [GameKey.D] = ShellNames.Dice,
        [GameKey.F] = ShellNames.Heart,
        [GameKey.Enter] = ShellNames.CelestineButton,
    };

    /// <summary>
    /// The gamepad's buttons, as the keys they stand for: A works the focused button as Enter does, B is
    /// Esc (the cross of a question, the heart of the open strip; nothing otherwise), the shoulders are the
    /// arrows of the ring, Y the picture of the outfit, X the turning figure (slot 9), Start the question
    /// before a reset and Back the settings button. The D-pad and the stick move the focus.
    /// </summary>
    public static readonly IReadOnlyDictionary<PadButton, GameKey> PadBindings = new Dictionary<PadButton, GameKey>
    {
        [PadButton.South] = GameKey.Enter,
        [PadButton.East] = GameKey.Escape,
        [PadButton.West] = GameKey.Digit9,
        [PadButton.North] = GameKey.SavePicture,
        [PadButton.LeftShoulder] = GameKey.Left,
        [PadButton.RightShoulder] = GameKey.Right,
        [PadButton.Start] = GameKey.Reset,
        [PadButton.Back] = GameKey.H,
    };

    public static void Apply(KeyboardPlay keyboard)
    {
        keyboard.FocusOrder = FocusOrder;
        keyboard.Bindings = Bindings;
    }

    public static void Apply(GamepadPlay gamepad) => gamepad.Bindings = PadBindings;
}
