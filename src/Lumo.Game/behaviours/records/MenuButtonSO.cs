/*
 * Carries four values fixed at construction and one button reference that stays changeable.
 */
using Lumo.Platform.Ui;

namespace Quiz;

/// <summary>A menu button record a project can author; nothing in the game reads it.</summary>
public class MenuButtonSO
{
    private readonly string m_ElementID;
    private readonly string m_Description;
    private readonly Picture? m_Image;
    private readonly string m_URL;
    /// <summary>
    /// Null until assigned through MenuButton; unlike the other fields it is not readonly, since
    /// the constructor takes no button and one can only be attached afterwards.
    /// </summary>
    private Button? m_MenuButton;

    public MenuButtonSO(string elementId = "", string description = "", Picture? image = null, string url = "")
    {
        m_ElementID = elementId;
        m_Description = description;
        m_Image = image;
        m_URL = url;
    }

    public string ElementID => m_ElementID;

    public string Description => m_Description;

    public Picture? Image => m_Image;

    public string URL => m_URL;

    public Button? MenuButton
    {
        get => m_MenuButton;
        set => m_MenuButton = value;
    }
}
