namespace Quiz;

/// <summary>A description a project can author; nothing in the game reads it.</summary>
public class DescriptionSO
{
    protected string m_Description = string.Empty;
}
