/*
 * Tells a press by its type alone, adding nothing to UiEvent.
 */
namespace Lumo.Platform.Ui;

public sealed class PointerDownEvent : UiEvent;
