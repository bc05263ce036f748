using Lumo.Platform.Objects;

namespace Lumo.Game.Behaviours;

/// <summary>Has no fields and does nothing; attaching it changes nothing.</summary>
public sealed class Lumo_NewAudioScript : Behaviour;
