/*
 * Bubbles from the clicked element to the root; the dispatcher reuses one instance.
 */
namespace Lumo.Platform.Ui;

public sealed class ClickEvent : UiEvent;
