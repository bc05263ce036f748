using Lumo.Platform.Objects;

namespace Lumo.Game.Behaviours;

/// <summary>A behaviour with no fields and no operations.</summary>
public sealed class Lumo_UIMainScene_Scripts2 : Behaviour;
