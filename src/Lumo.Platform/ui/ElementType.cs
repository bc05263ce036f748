/*
 * Element is what the base class reports; Button overrides it.
 */
namespace Lumo.Platform.Ui;

public enum ElementType
{
    Element,
    Button,
}
