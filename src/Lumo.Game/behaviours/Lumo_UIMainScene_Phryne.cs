using System.Globalization;
using Lumo.Game.Wardrobe;
using Lumo.Platform.Ui;

namespace Lumo.Game.Behaviours;

/// <summary>Phryne's wardrobe screen; her keys carry no suffix.</summary>
public sealed class Lumo_UIMainScene_Phryne() : WardrobeScreen(PhryneTable.Table)
{
    // The slot states and buttons under their own names; the shared screen keeps them by slot number.
    public int countItem1 { get => StateField(1); set => StateField(1) = value; }
    public int countItem2 { get => StateField(2); set => StateField(2) = value; }
    public int countItem3 { get => StateField(3); set => StateField(3) = value; }
    public int countItem4 { get => StateField(4); set => StateField(4) = value; }
    public int countItem5 { get => StateField(5); set => StateField(5) = value; }
    public int countItem6 { get => StateField(6); set => StateField(6) = value; }
    public int countItem7 { get => StateField(7); set => StateField(7) = value; }
    public int countItem8 { get => StateField(8); set => StateField(8) = value; }
    public int countItem9 { get => StateField(9); set => StateField(9) = value; }
    public int countItem10 { get => StateField(10); set => StateField(10) = value; }

    public Button? button1 => ButtonOf(1);
    public Button? button2 => ButtonOf(2);
    public Button? button3 => ButtonOf(3);
    public Button? button4 => ButtonOf(4);
    public Button? button5 => ButtonOf(5);
    public Button? button6 => ButtonOf(6);
    public Button? button7 => ButtonOf(7);
    public Button? button8 => ButtonOf(8);
    public Button? button9 => ButtonOf(9);
    public Button? button10 => ButtonOf(10);

    // Slot 7's four looks: the layers each shows (the rest are hidden); every other state shows none.
    private static readonly string[][] Slot7Shown =
    [
        ["item7_t", "item7_t_back"],
        ["item7_1_t_back", "item7_2_t"],
        ["item7_1_t", "item7_2_t_back", "item7_3_t_back"],
    ];

    /// <summary>
    /// Slot 7, four looks over seven layers with a third pair of wing marks: the marks, the state on the
    /// log, the third pair, the tints (in the last two looks the state is stored after the first five),
    /// then the successor.
    /// </summary>
    protected override void ApplyCustom(int number, int state)
    {
        const string buttonName = "ButtonItem7";
        ChangeWings(buttonName, state);
        ScreenLog.Info(state.ToString(CultureInfo.InvariantCulture));
        var button = Root.QueryButton(buttonName);
        SetButton(7, button);
        var listed = state is >= 0 and < 3;
        if (button is not null)
        {
            SetOpacity(button, PhryneTable.Flier3Up, listed ? 1f : 0f);
            SetOpacity(button, PhryneTable.Flier3Down, listed ? 0f : 1f);
        }

        var shown = listed ? Slot7Shown[state] : [];
        var storeEarly = state is not (0 or 1);
        var layers = PhryneTable.Slot7Layers;
        for (var i = 0; i < layers.Length; i++)
        {
            if (storeEarly && i == 5)
            {
                Store(7, state);
            }

            SetTint(layers[i], Array.IndexOf(shown, layers[i]) >= 0);
        }

        if (!storeEarly)
        {
            Store(7, state);
        }

        SetState(7, listed ? state + 1 : 0);
    }

    private static void SetOpacity(Button button, string mark, float opacity)
    {
        if (button.Query(mark) is { } element)
        {
            element.Style.Opacity = opacity;
        }
    }
}
