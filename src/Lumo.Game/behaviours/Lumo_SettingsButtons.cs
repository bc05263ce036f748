using Lumo.Platform.Objects;
using Lumo.Platform.Ui;

namespace Lumo.Game.Behaviours;

/// <summary>The "Clother" button: hides and shows the panel of item buttons, remembered under "clotherCount".</summary>
public sealed class Lumo_SettingsButtons : Behaviour
{
    public const string ClotherKey = "clotherCount";

    /// <summary>The panel state the next <see cref="ClotherAble"/> applies: 1 hidden, other shown.</summary>
    public int clotherCount;

    public Button? button1;

    protected override void OnEnable()
    {
        button1 = Document.Root.QueryButton(ShellNames.Clother);
        if (button1 is not null)
        {
            button1.Clicked += ClotherAble;
        }
    }

    protected override void Start()
    {
        clotherCount = Game.Preferences.GetInt(ClotherKey);
        ClotherAble();
    }

    public void ClotherAble()
    {
        if (Document.Root.Query(ShellNames.ButtonsFolder) is { } folder)
        {
            folder.Style.Display = clotherCount == 1 ? DisplayStyle.None : DisplayStyle.Flex;
        }

        Game.Preferences.SetInt(ClotherKey, clotherCount);
        clotherCount = clotherCount == 1 ? 0 : 1;
    }
}
