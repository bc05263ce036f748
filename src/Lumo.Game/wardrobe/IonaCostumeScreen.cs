using System.Globalization;
using Lumo.Platform.Ui;

namespace Lumo.Game.Wardrobe;

/// <summary>
/// What Iona's two screens add to the shared screen: the costume flag that opens her other costume, and
/// the record of which costume is open, written on the first frame before any slot is restored.
/// </summary>
public abstract class IonaCostumeScreen(WardrobeTable table) : WardrobeScreen(table)
{
    public const string StatsMessage = "Ionastats";

    /// <summary>The costume value this screen writes: 0 everyday, 1 festive.</summary>
    public int xmas_Iona;

    /// <summary>The costume flag button found when the screen was enabled.</summary>
    public Button? flag;

    private CostumeFlag Costume => Table.Costume ?? throw new InvalidOperationException(Table.Character + " has no costume flag");

    protected override void OnWired()
    {
        flag = (Button?)FindOrReport(Costume.ButtonName, buttonOnly: true);
        if (flag is not null)
        {
            flag.Clicked += ChangeCostume;
        }
    }

    protected override void OnFirstFrame() => SetIntXmas();

    /// <summary>Records that this costume is the one open: the ring brings the player back to it.</summary>
    public void SetIntXmas()
    {
        xmas_Iona = Costume.CostumeValue;
        Prefs.SetInt(Costumes.XmasKey, xmas_Iona);
        Log.Info(xmas_Iona.ToString(CultureInfo.InvariantCulture));
        Log.Info(StatsMessage);
    }

    /// <summary>The flag: saves first, then opens the other costume (a ring move does it the other way round).</summary>
    public void ChangeCostume()
    {
        Prefs.Save();
        Game.LoadScene(Costume.OtherScene);
    }
}
