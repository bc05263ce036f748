/*
 * Flex is the fallback; None takes an element's whole subtree out of hit testing.
 */
namespace Lumo.Platform.Ui;

public enum DisplayStyle
{
    Flex,
    None,
}
