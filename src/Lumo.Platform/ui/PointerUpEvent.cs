/*
 * Tells a release by its type alone, adding nothing to UiEvent.
 */
namespace Lumo.Platform.Ui;

public sealed class PointerUpEvent : UiEvent;
