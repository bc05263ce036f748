/*
 * Gives the shared wardrobe screen Rosa's table and exposes its slot states and buttons as named
 * properties. The state properties read and write through the reference StateField returns, so no
 * copy is held here and a value set through one is the value the shared screen sees.
 */
using Lumo.Game.Wardrobe;
using Lumo.Platform.Ui;

namespace Lumo.Game.Behaviours;

/// <summary>Rosa's wardrobe screen.</summary>
public sealed class Lumo_UIMainScene_Rosa() : WardrobeScreen(RosaTable.Table)
{
    // The slot states and buttons under their own names; the shared screen keeps them by slot number.
    public int countItem1_r { get => StateField(1); set => StateField(1) = value; }
    /// <summary>
    /// The number passed must match the one in the property's name: with StateField(3) here,
    /// countItem2_r would read and overwrite slot 3's state.
    /// </summary>
    public int countItem2_r { get => StateField(2); set => StateField(2) = value; }
    public int countItem3_r { get => StateField(3); set => StateField(3) = value; }
    public int countItem4_r { get => StateField(4); set => StateField(4) = value; }
    public int countItem5_r { get => StateField(5); set => StateField(5) = value; }
    public int countItem6_r { get => StateField(6); set => StateField(6) = value; }
    public int countItem7_r { get => StateField(7); set => StateField(7) = value; }
    public int countItem8_r { get => StateField(8); set => StateField(8) = value; }
    public int countItem9_r { get => StateField(9); set => StateField(9) = value; }
    public int countItem10_r { get => StateField(10); set => StateField(10) = value; }

    /// <summary>
    /// Read-only and nullable: ButtonOf is asked again at each read, so callers must allow for
    /// null.
    /// </summary>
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
}
